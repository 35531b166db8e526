using System.Diagnostics;
using Gatefall.Platform.Device;
using Gatefall.Platform.Storage;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>Device services and the quality settings, both the runtime's own.</summary>
public sealed class DeviceServicesTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());
    private readonly MemoryLogSink _log = new();

    public DeviceServicesTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _rt.Dispose();
    }

    public static TheoryData<string?, bool> Urls => new()
    {
        { "https://play.google.com/store/apps/details?id=com.gatefall.game", true },
        { "http://example.com", true },
        { "HTTPS://EXAMPLE.COM/path#frag", true },
        { "https://[::1]:8080/x", true },
        { null, false },
        { "", false },
        { "example.com", false },
        { "/etc/passwd", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "ftp://example.com", false },
        { "mailto:a@b.c", false },
        { "https://user:pass@example.com", false },
        { "https://example.com/a b", false },
        { "https://example.com/\nrm -rf ~", false },
        { "-https://example.com", false },
        { "--help", false },
        { "https://", false },
        { "https://example.com/" + new string('a', 2100), false },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Only_plain_web_addresses_pass(string? url, bool safe)
    {
        Assert.Equal(safe, WebUrl.IsSafe(url, out var reason));
        Assert.Equal(safe, reason.Length == 0);
    }

    public static TheoryData<OsFamily, string, RuntimePlatform> Launchers => new()
    {
        { OsFamily.Linux, "xdg-open", RuntimePlatform.Linux },
        { OsFamily.MacOS, "open", RuntimePlatform.MacOS },
        { OsFamily.Windows, "explorer.exe", RuntimePlatform.Windows },
    };

    [Theory]
    [MemberData(nameof(Launchers))]
    public void A_page_opens_with_the_os_opener_and_one_argument(OsFamily os, string program, RuntimePlatform platform)
    {
        var launched = new List<ProcessStartInfo>();
        var d = new DesktopDeviceServices(_ => null, os) { Launcher = p => { launched.Add(p); return true; } };
        const string url = "https://example.com/?a=1&b=$(whoami);c";

        Assert.True(d.OpenUrl(url));
        var psi = Assert.Single(launched);
        Assert.Equal((program, false), (psi.FileName, psi.UseShellExecute));
        Assert.Equal([url], psi.ArgumentList);
        Assert.Equal(platform, d.Platform);

        Assert.False(d.OpenUrl("file:///etc/passwd"));
        Assert.Single(launched);
        Assert.True(_log.Contains("Not opening 'file:///etc/passwd'"));
    }

    [Fact]
    public void A_failing_opener_is_logged_and_reported_false()
    {
        var d = new DesktopDeviceServices(_ => null, OsFamily.Linux) { Launcher = _ => throw new System.ComponentModel.Win32Exception("no such program") };
        Assert.False(d.OpenUrl("https://example.com"));
        Assert.True(_log.Contains("failed: no such program"));
    }

    public static TheoryData<string?, string?, string?, string> Regions => new()
    {
        // LC_ALL, LC_MESSAGES, LANG, expected
        { null, null, "de_DE.UTF-8", "DE" },
        { "fr_CA.UTF-8", null, "de_DE.UTF-8", "CA" },
        { null, "pt_BR", "en_US.UTF-8", "BR" },
        { "C", null, "ja_JP.eucJP", "JP" },
        { null, null, "sr_RS@latin", "RS" },
        { null, null, "zh-Hant-TW", "TW" },
        { null, null, "en", "" },
        { null, null, "C.UTF-8", "" },
        { "POSIX", "", null, "" },
        { null, null, null, "" },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_region_comes_from_the_locale_variables(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        var d = new DesktopDeviceServices(k => env.GetValueOrDefault(k), OsFamily.Linux);
        Assert.Equal(expected, d.RegionCode);
    }

    [Fact]
    public void The_desktop_answers_its_identity_and_never_a_phone()
    {
        var d = new DesktopDeviceServices();
        Assert.DoesNotContain(d.Platform, new[] { RuntimePlatform.Android, RuntimePlatform.IPhone });
        Assert.Equal("com.gatefall.game", d.PackageIdentifier);
        Assert.False(string.IsNullOrWhiteSpace(d.Model));
        Assert.Equal(d.Model, d.Model.Trim());
    }

    [Fact]
    public void Vibration_reaches_the_host_handler_and_a_throwing_handler_is_contained()
    {
        int nudges = 0;
        Action count = () => nudges++;
        Action boom = () => throw new InvalidOperationException("handler bug");
        var previous = DeviceServices.Use(new DesktopDeviceServices());
        DeviceServices.Vibrated += boom;
        DeviceServices.Vibrated += count;
        try
        {
            DeviceServices.Vibrate();
            DeviceServices.Vibrate();
            Assert.Equal(2, nudges);
            Assert.True(_log.Contains("handler bug"));
        }
        finally
        {
            DeviceServices.Vibrated -= boom;
            DeviceServices.Vibrated -= count;
            DeviceServices.Use(previous);
        }
    }

    private sealed class FakePhone : IDeviceServices
    {
        public int Vibrations;
        public RuntimePlatform Platform => RuntimePlatform.Android;
        public string Model => "Pixel 9";
        public string PackageIdentifier => "com.test";
        public string RegionCode => "BR";
        public void Vibrate() => Vibrations++;
        public bool OpenUrl(string url) => false;
    }

    [Fact]
    public void The_facade_forwards_to_installed_services()
    {
        var phone = new FakePhone();
        var previous = DeviceServices.Use(phone);
        try
        {
            Assert.True(DeviceServices.IsAndroid);
            Assert.Equal(("Pixel 9", "com.test", "BR"), (DeviceServices.Model, DeviceServices.PackageIdentifier, DeviceServices.RegionCode));
            DeviceServices.Vibrate();
            Assert.Equal(1, phone.Vibrations);
        }
        finally { DeviceServices.Use(previous); }
        Assert.False(DeviceServices.IsAndroid);
    }

    public static TheoryData<float, float> ShadowDistances => new()
    {
        { 2000f, 2000f },
        { 0f, 0f },
        { -1f, QualitySettings.DefaultShadowDistance },
        { float.NaN, QualitySettings.DefaultShadowDistance },
        { float.PositiveInfinity, QualitySettings.DefaultShadowDistance },
    };

    [Theory]
    [MemberData(nameof(ShadowDistances))]
    public void Shadow_distance_takes_sound_values_only(float set, float expected)
    {
        QualitySettings.Reset();
        QualitySettings.ShadowDistance = set;
        Assert.Equal(expected, QualitySettings.ShadowDistance);
    }
}

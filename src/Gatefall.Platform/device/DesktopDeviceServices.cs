using System.Diagnostics;
using Gatefall.Platform.Storage;

namespace Gatefall.Platform.Device;

/// <summary>
/// The device services of a desktop PC. Vibration raises <see cref="DeviceServices.Vibrated"/>; a web page opens
/// with xdg-open, open or explorer, the address passed as a single argument and never through a shell.
/// </summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    public const string DefaultPackageIdentifier = "com.gatefall.game";

    private readonly Func<string, string?> _env;
    private readonly OsFamily _os;
    private string? _model;

    public DesktopDeviceServices() : this(Environment.GetEnvironmentVariable, DataFolder.CurrentOs()) { }

    /// <param name="env">Environment lookup (tests pass a table).</param>
    /// <param name="os">The OS family to behave as.</param>
    public DesktopDeviceServices(Func<string, string?> env, OsFamily os)
    {
        _env = env;
        _os = os;
    }

    /// <summary>Starts a process; replaced in tests to see what would be launched.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = DefaultLauncher;

    public string PackageIdentifier { get; set; } = DefaultPackageIdentifier;

    public RuntimePlatform Platform => _os switch
    {
        OsFamily.Windows => RuntimePlatform.Windows,
        OsFamily.MacOS => RuntimePlatform.MacOS,
        _ => RuntimePlatform.Linux,
    };

    public string Model => _model ??= ReadModel();

    public string RegionCode => Region.FromEnvironment(_env);

    public void Vibrate() => DeviceServices.RaiseVibrated();

    public bool OpenUrl(string url)
    {
        if (!WebUrl.IsSafe(url, out var reason))
        {
            Log.Warning($"Not opening '{url}': {reason}.");
            return false;
        }
        var psi = new ProcessStartInfo(_os switch
        {
            OsFamily.Windows => "explorer.exe",
            OsFamily.MacOS => "open",
            _ => "xdg-open",
        })
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(url);
        try { return Launcher(psi); }
        catch (Exception e)
        {
            Log.Error($"Opening '{url}' with {psi.FileName} failed: {e.Message}");
            return false;
        }
    }

    private static bool DefaultLauncher(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }

    private string ReadModel()
    {
        if (_os == OsFamily.Linux)
        {
            try
            {
                var name = File.ReadAllText("/sys/class/dmi/id/product_name").Trim();
                if (name.Length > 0) return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return _os switch
        {
            OsFamily.Windows => "Windows PC",
            OsFamily.MacOS => "Mac",
            _ => "Linux PC",
        };
    }
}

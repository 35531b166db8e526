using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// The device facts and services the framework helpers ask for. The host points these at the
/// platform's device services at start-up; the defaults describe a plain desktop.
/// </summary>
/// <remarks>Main thread only. Tests may replace any member and restore it afterwards.</remarks>
public static class DeviceInfo
{
    public const string DesktopModel = "Desktop";
    public const string DefaultPackageIdentifier = "com.gatefall.game";

    /// <summary>Gives the device model text ("iPhone10,3", "iPad7,5", ...).</summary>
    public static Func<string> ModelSource { get; set; } = static () => DesktopModel;

    public static string Model => ModelSource() ?? "";

    /// <summary>The application's package identifier.</summary>
    public static string PackageIdentifier { get; set; } = DefaultPackageIdentifier;

    /// <summary>Opens a web page; the desktop default writes the address to the debug log.</summary>
    public static Action<string> UrlOpener { get; set; } = static url => Log.Info($"open page {url}");

    public static void OpenUrl(string url) => UrlOpener(url);
}

using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// The device facts and services the framework helpers ask for. The host points these at the
/// platform's device services at start-up; the defaults describe a plain desktop.
/// </summary>
/// <remarks>Main thread only. Tests may replace any member. Each runtime has its own facts, starting from the
/// defaults; using them with no current runtime is an <see cref="InvalidOperationException"/>.</remarks>
public static class DeviceInfo
{
    public const string DesktopModel = "Desktop";
    public const string DefaultPackageIdentifier = "com.gatefall.game";

    private sealed class State
    {
        public Func<string> ModelSource = static () => DesktopModel;
        public string PackageIdentifier = DefaultPackageIdentifier;
        public Action<string> UrlOpener = static url => Log.Info($"open page {url}");
    }

    private static State S => Runtime.CurrentState<State>("The device facts");

    /// <summary>Gives the device model text ("iPhone10,3", "iPad7,5", ...).</summary>
    public static Func<string> ModelSource
    {
        get => S.ModelSource;
        set => S.ModelSource = value;
    }

    public static string Model => ModelSource() ?? "";

    /// <summary>The application's package identifier.</summary>
    public static string PackageIdentifier
    {
        get => S.PackageIdentifier;
        set => S.PackageIdentifier = value;
    }

    /// <summary>Opens a web page; the desktop default writes the address to the debug log.</summary>
    public static Action<string> UrlOpener
    {
        get => S.UrlOpener;
        set => S.UrlOpener = value;
    }

    public static void OpenUrl(string url) => UrlOpener(url);
}

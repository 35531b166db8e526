namespace Gatefall.Platform.Device;

/// <summary>
/// Static facade over the device services: platform identity, model, package identifier, region,
/// default vibration and opening a web page. The desktop implementation stands in until
/// <see cref="Use"/> installs another.
/// </summary>
/// <remarks>Main thread only. The services and the handlers belong to the current runtime; using the facade
/// with no current runtime is an <see cref="InvalidOperationException"/>.</remarks>
public static class DeviceServices
{
    private sealed class State
    {
        public IDeviceServices Services = new DesktopDeviceServices();
        public Action? Vibrated;
    }

    private static State S => Runtime.CurrentState<State>("The device services");

    public static IDeviceServices Services => S.Services;

    /// <summary>Installs <paramref name="services"/>; returns the previous ones so a test can put them back.</summary>
    public static IDeviceServices Use(IDeviceServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var s = S;
        var old = s.Services;
        s.Services = services;
        return old;
    }

    /// <summary>Raised by the desktop services when the game asks for the default vibration; the window
    /// host turns it into a nudge of the view. Handlers run on the caller's (main) thread.</summary>
    public static event Action? Vibrated
    {
        add => S.Vibrated += value;
        remove => S.Vibrated -= value;
    }

    public static RuntimePlatform Platform => Services.Platform;
    public static bool IsAndroid => Platform == RuntimePlatform.Android;
    public static bool IsIPhone => Platform == RuntimePlatform.IPhone;
    public static string Model => Services.Model;
    public static string PackageIdentifier => Services.PackageIdentifier;
    public static string RegionCode => Services.RegionCode;
    public static void Vibrate() => Services.Vibrate();
    public static bool OpenUrl(string url) => Services.OpenUrl(url);

    internal static void RaiseVibrated()
    {
        var handlers = S.Vibrated;
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"A vibration handler threw: {e}"); }
        }
    }
}

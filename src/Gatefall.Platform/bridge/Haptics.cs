namespace Gatefall.Platform.Bridge;

/// <summary>
/// The desktop's haptics service: the stand-in support class raises <see cref="Pulsed"/> for each "SetVibrator"
/// call, and the window host turns it into a small nudge of the view (the default vibration arrives through
/// <see cref="Device.DeviceServices.Vibrated"/>).
/// </summary>
/// <remarks>Handlers run on the caller's (main) thread; one that throws is logged and the others still run.</remarks>
public static class Haptics
{
    public static event Action<HapticPulse>? Pulsed;

    internal static void Raise(HapticPulse pulse)
    {
        var handlers = Pulsed;
        if (handlers is null) return;
        foreach (Action<HapticPulse> h in handlers.GetInvocationList())
        {
            try { h(pulse); }
            catch (Exception e) { Log.Error($"A haptics handler threw: {e}"); }
        }
    }
}

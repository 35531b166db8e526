namespace Gatefall.Platform.Bridge;

/// <summary>
/// The desktop's haptics service: the stand-in support class raises <see cref="Pulsed"/> for each "SetVibrator"
/// call, and the window host turns it into a small nudge of the view (the default vibration arrives through
/// <see cref="Device.DeviceServices.Vibrated"/>).
/// </summary>
/// <remarks>Handlers run on the caller's (main) thread; one that throws is logged and the others still run.
/// The handlers belong to the current runtime: subscribing with none current is an <see cref="InvalidOperationException"/>.</remarks>
public static class Haptics
{
    private sealed class State
    {
        public Action<HapticPulse>? Pulsed;
    }

    private static State S => Runtime.CurrentState<State>("The haptics service");

    public static event Action<HapticPulse>? Pulsed
    {
        add => S.Pulsed += value;
        remove => S.Pulsed -= value;
    }

    internal static void Raise(HapticPulse pulse)
    {
        var handlers = S.Pulsed;
        if (handlers is null) return;
        foreach (Action<HapticPulse> h in handlers.GetInvocationList())
        {
            try { h(pulse); }
            catch (Exception e) { Log.Error($"A haptics handler threw: {e}"); }
        }
    }
}

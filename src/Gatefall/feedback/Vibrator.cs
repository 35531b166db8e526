using Gatefall.Framework;
using Gatefall.Platform.Device;

namespace Gatefall.Feedback;

/// <summary>Haptic feedback that honours the profile's vibration switch. Static operations only.</summary>
/// <remarks>Main thread only. The operations that need the haptics component (<see cref="VibratorAndroid"/>) do nothing while none is live.</remarks>
public static class Vibrator
{
    /// <summary>A light shake when the switch is on and the haptics component is ready.</summary>
    public static void VibratorLight() => LightShake();

    /// <summary>As <see cref="VibratorLight"/>: every pass of a ball through a gate and a level success.</summary>
    public static void VibratorMedium() => LightShake();

    public static void ImpactLight() => LightShake();

    /// <summary>A short pulse (5, 25) when the switch is on; no cooldown.</summary>
    public static void VibratorDraw()
    {
        if (Game.User.VibratorEnable.Value) VibratorAndroid.Instance?.Vibrator(5, 25);
    }

    /// <summary>The device's default vibration, when the switch is on (a level failure).</summary>
    public static void Vibrate()
    {
        if (Game.User.VibratorEnable.Value) DeviceServices.Vibrate();
    }

    public static void VibratorHeavy() { }

    public static void VibrateDefault() { }

    private static void LightShake()
    {
        if (Game.User.VibratorEnable.Value && VibratorAndroid.Instance is { IsReady: true } v) v.PlayLightShake();
    }
}

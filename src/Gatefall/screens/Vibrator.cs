using Gatefall.Framework;
using Gatefall.Platform.Device;

namespace Gatefall.Screens;

/// <summary>Haptic feedback that honours the profile's vibration switch. Static operations only.</summary>
/// <remarks>Main thread only. The shakes that need the haptics component do nothing until one is live.</remarks>
public static class Vibrator
{
    public static void VibratorLight() => LightShake();
    public static void VibratorMedium() => LightShake();
    public static void ImpactLight() => LightShake();
    public static void VibratorDraw() { }

    /// <summary>The device's default vibration, when the switch is on.</summary>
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

using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Bridge;
using Gatefall.Platform.Device;

namespace Gatefall.Feedback;

/// <summary>
/// The haptics component: drives the game's haptics support class through the Java bridge and lets at most one
/// light shake start per <see cref="vibratorTimeDelay"/> seconds of scaled time; requests while cooling down are dropped.
/// </summary>
/// <remarks>
/// Main thread only. Survives scene loads; a second component destroys its own object. On a phone only Android has
/// the support class; the desktop bridge provides a stand-in of it, so the light shake goes through wherever the
/// bridge can open the class. While the game clock stands (time scale 0) the cooldown stands too.
/// </remarks>
public sealed class VibratorAndroid : SingletonBehaviour<VibratorAndroid>
{
    public const string SupportClass = DesktopHapticsClass.ClassName;

    /// <summary>Ready flag: a light shake may start now.</summary>
    [NonSerialized] public bool m_isVibratoring = true;

    /// <summary>Cooldown after a light shake, in seconds of scaled time.</summary>
    public float vibratorTimeDelay = 0.15f;

    public bool IsReady => m_isVibratoring;

    /// <summary>A light shake if ready, without looking at the vibration switch.</summary>
    public void ShowLightShake()
    {
        if (m_isVibratoring) PlayLightShake();
    }

    /// <summary>One bridge call with (time, amplitude); no platform test and no cooldown.</summary>
    public void Vibrator(long time, int amplitude) => BridgeCall(time, amplitude);

    public void PlayLightShake()
    {
        m_isVibratoring = false;
        if (DeviceServices.IsAndroid || JavaBridge.HasClass(SupportClass)) BridgeCall(15, 30);
        Invoke(nameof(InvokeTime), vibratorTimeDelay);
    }

    public void InvokeTime() => m_isVibratoring = true;

    private void BridgeCall(long a, int b)
    {
        try
        {
            using var cls = new AndroidJavaClass(SupportClass);
            using var instance = cls.CallStatic<AndroidJavaObject>("GetInstance", GameObject.Name);
            instance?.Call("SetVibrator", new long[] { a, b }, -1);
        }
        catch (AndroidJavaException e)
        {
            // A missing support class means no haptics on this device; the game goes on without them.
            Log.Debug($"VibratorAndroid: {e.Message}");
        }
    }
}

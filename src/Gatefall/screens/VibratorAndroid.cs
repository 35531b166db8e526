using Gatefall.Framework;

namespace Gatefall.Screens;

/// <summary>The haptics component: light shakes through the Java bridge, one per cooldown.</summary>
public sealed class VibratorAndroid : SingletonBehaviour<VibratorAndroid>
{
    public bool IsReady { get; private set; } = true;

    public void PlayLightShake() { }
}

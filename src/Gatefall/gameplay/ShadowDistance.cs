using Gatefall.Platform;
using Gatefall.Platform.Device;

namespace Gatefall.Gameplay;

/// <summary>Sets the shadow-distance quality setting when its object is created.</summary>
/// <remarks>
/// Main thread only. The setting is global: the last object created wins. The desktop renderer draws no
/// shadows, so the value is kept for the renderer and the settings it reports, and changes no pixel.
/// </remarks>
public sealed class ShadowDistance : Behaviour
{
    public float shadowDistance = 2000f;

    protected override void Awake() => QualitySettings.ShadowDistance = shadowDistance;
}

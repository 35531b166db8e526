namespace Gatefall.Platform.Device;

/// <summary>Global rendering quality settings that content may change and the renderer reads each frame.</summary>
/// <remarks>Main thread only.</remarks>
public static class QualitySettings
{
    public const float DefaultShadowDistance = 150f;

    private static float _shadowDistance = DefaultShadowDistance;

    /// <summary>Distance from the camera up to which shadows are drawn, in world units. A negative or
    /// non-finite value is ignored with a warning.</summary>
    public static float ShadowDistance
    {
        get => _shadowDistance;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Shadow distance {value} ignored; it must be a finite, non-negative number.");
                return;
            }
            _shadowDistance = value;
        }
    }

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset() => _shadowDistance = DefaultShadowDistance;
}

namespace Gatefall.Platform.Device;

/// <summary>Rendering quality settings that content may change and the renderer reads each frame.</summary>
/// <remarks>Main thread only. Each runtime has its own settings; using them with no current runtime is an
/// <see cref="InvalidOperationException"/>.</remarks>
public static class QualitySettings
{
    public const float DefaultShadowDistance = 150f;

    private sealed class State
    {
        public float ShadowDistance = DefaultShadowDistance;
    }

    private static State S => Runtime.CurrentState<State>("The quality settings");

    /// <summary>Distance from the camera up to which shadows are drawn, in world units. A negative or
    /// non-finite value is ignored with a warning.</summary>
    public static float ShadowDistance
    {
        get => S.ShadowDistance;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Shadow distance {value} ignored; it must be a finite, non-negative number.");
                return;
            }
            S.ShadowDistance = value;
        }
    }

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset() => Runtime.RequireCurrent().ResetState<State>();
}

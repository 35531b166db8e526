namespace Gatefall.Platform;

/// <summary>The runtime's clocks: scaled and real time, frame and physics-step deltas, the time scale.</summary>
/// <remarks>Main thread only. Inside a physics step <see cref="DeltaTime"/> reads the fixed delta.</remarks>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Multiplies scaled time; 0 freezes scaled waits, tweens that do not ignore it, and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and non-negative.");
    }

    /// <summary>While set, scaled time stands still whatever <see cref="TimeScale"/> says: a full-window ad covers the
    /// game, as a phone holds the app under an ad. Set by the ad simulator; the game's own time scale is left alone.</summary>
    public bool ScaledTimeHeld { get; set; }

    /// <summary>Length of one physics step in scaled seconds (default 0.02).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest scaled delta one frame may consume; caps physics steps after a stall.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Time => InFixedStep ? (float)FixedTime : (float)ScaledTime;
    public double ScaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public float UnscaledTime => (float)RealTime;
    public double RealTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
}

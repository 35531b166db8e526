namespace Gatefall.Platform;

/// <summary>Static view of the current runtime's <see cref="GameTime"/>, for game code.</summary>
/// <remarks>Main thread only; reading it with no current runtime throws.</remarks>
public static class Time
{
    private static GameTime T => Runtime.RequireCurrent().Time;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    /// <summary>Scaled seconds since start (the fixed-step clock inside a physics step).</summary>
    public static float Now => T.Time;
    public static float UnscaledTime => T.UnscaledTime;
    public static int FrameCount => T.FrameCount;
}

namespace Gatefall.Platform.Audio;

/// <summary>The listener of the current runtime: master volume and pause of every source.</summary>
/// <remarks>Main thread only. The audio system applies changes on its next frame. Each runtime has its own
/// listener; using it with no current runtime is an <see cref="InvalidOperationException"/>.</remarks>
public static class AudioListener
{
    private sealed class State
    {
        public float Volume = 1f;
        public bool Pause;
    }

    private static State S => Runtime.CurrentState<State>("The audio listener");

    /// <summary>Master volume in [0, 1]; values outside are clamped, NaN is ignored. The settings screen sets it to exactly 0 or 1.</summary>
    public static float Volume
    {
        get => S.Volume;
        set { if (!float.IsNaN(value)) S.Volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>While true no source advances or sounds; playing sources resume where they were when it clears.</summary>
    public static bool Pause
    {
        get => S.Pause;
        set => S.Pause = value;
    }

    /// <summary>Back to full volume, not paused (tests).</summary>
    public static void Reset() => Runtime.RequireCurrent().ResetState<State>();
}

namespace Gatefall.Platform.Audio;

/// <summary>The global listener: master volume and pause of every source.</summary>
/// <remarks>Main thread only. The audio system applies changes on its next frame.</remarks>
public static class AudioListener
{
    private static float _volume = 1f;

    /// <summary>Master volume in [0, 1]; values outside are clamped, NaN is ignored. The settings screen sets it to exactly 0 or 1.</summary>
    public static float Volume
    {
        get => _volume;
        set { if (!float.IsNaN(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>While true no source advances or sounds; playing sources resume where they were when it clears.</summary>
    public static bool Pause { get; set; }

    /// <summary>Back to full volume, not paused (tests).</summary>
    public static void Reset()
    {
        _volume = 1f;
        Pause = false;
    }
}

namespace Gatefall.Platform.Animation;

/// <summary>One clip of a <see cref="ClipPlayer"/>: its time, speed and whether it is playing.</summary>
/// <remarks>Main thread only. Setting the time moves the playhead without applying a pose or firing events;
/// call <see cref="ClipPlayer.Sample"/> to show it.</remarks>
public sealed class ClipState
{
    internal readonly ClipCursor Cursor = new();

    internal ClipState(AnimationClip clip, ClipBinding binding)
    {
        Clip = clip;
        Cursor.Reset(binding, 0f);
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Cursor.Length;
    public float Speed { get; set; } = 1f;

    /// <summary>True while the clip plays.</summary>
    public bool Enabled { get; internal set; }

    public float Time
    {
        get => Cursor.Time;
        set => Cursor.Jump(float.IsFinite(value) ? value : 0f);
    }

    public float NormalizedTime
    {
        get => Cursor.NormalizedTime;
        set => Time = (float.IsFinite(value) ? value : 0f) * Length;
    }
}

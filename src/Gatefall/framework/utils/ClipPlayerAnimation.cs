using Gatefall.Platform.Animation;

namespace Gatefall.Framework;

/// <summary>A clip player as the framework's clip helpers (<see cref="ComponentExtension.PlayFromStart"/>, ...) drive it.</summary>
/// <remarks>Main thread only, like the player.</remarks>
public sealed class ClipPlayerAnimation(ClipPlayer player) : IClipAnimation
{
    public bool Enabled { get => player.Enabled; set => player.Enabled = value; }

    public string? DefaultClip => player.Clip?.Name;

    public void SetNormalizedTime(string clip, float normalizedTime)
    {
        if (player[clip] is { } state) state.NormalizedTime = normalizedTime;
    }

    public void Play() => player.Play();

    public void Play(string clip) => player.Play(clip);

    public void Sample() => player.Sample();

    public void Stop() => player.Stop();
}

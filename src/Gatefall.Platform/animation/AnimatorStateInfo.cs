namespace Gatefall.Platform.Animation;

/// <summary>The state a layer is playing: its name, normalised time (rounds played so far, unclamped) and clip length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>A clip a layer is playing, with its weight (always 1: states do not blend).</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

using Gatefall.Platform;
using Gatefall.Platform.Animation;

namespace Gatefall.Gameplay;

/// <summary>
/// Starts an idle animation at a random point of its cycle, so copies of one animated object do not move in step.
/// </summary>
/// <remarks>
/// Main thread only. Runs once, before the first frame. The start is drawn uniformly between
/// <see cref="startTimeRangeMin"/> and <see cref="startTimeRangeMax"/>, both included, as a normalised
/// time (0 is the state's beginning, 1 its end).
/// </remarks>
public sealed class AnimStartRandom : Behaviour
{
    public Animator? Anim;

    /// <summary>The state to play on layer 0.</summary>
    public string animName = "";

    public float startTimeRangeMin;
    public float startTimeRangeMax = 1f;

    protected override void Start()
    {
        Anim?.Play(animName, 0, GameRandom.Shared.Range(startTimeRangeMin, startTimeRangeMax));
    }
}

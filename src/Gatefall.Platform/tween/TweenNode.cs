namespace Gatefall.Platform.Tweening;

/// <summary>
/// One pooled tween, callback or sequence. Handles (<see cref="Tween"/>, <see cref="Sequence"/>) carry the
/// <see cref="Version"/> they were given; it changes when the node goes back to the pool, so a stale handle
/// reads as inactive instead of steering a recycled tween.
/// </summary>
internal abstract class TweenNode
{
    private const float Epsilon = 1e-5f;

    internal int Version;
    internal int PoolSlot;
    internal bool Pooled;
    internal TweenSystem System = null!;
    internal SequenceNode? Parent;
    internal float OffsetInParent;
    internal object? Target;
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Func<float, float>? CustomEase;
    internal bool IgnoreTimeScale;
    internal bool Relative;
    internal double Stamp;
    internal Action? OnCompleteAction, OnKillAction, OnUpdateAction;
    internal bool Started, Completed, Killed;

    /// <summary>Completed or killed: the system drops it at the end of its pass.</summary>
    internal bool Finished => Completed || Killed;

    internal float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal virtual void Reset()
    {
        Parent = null; OffsetInParent = 0; Target = null; Delay = 0; Duration = 0; Loops = 1; LoopType = LoopType.Restart;
        Ease = Ease.Unset; CustomEase = null; IgnoreTimeScale = false; Relative = false; Stamp = 0;
        OnCompleteAction = OnKillAction = OnUpdateAction = null;
        Started = Completed = Killed = false;
    }

    /// <summary>The root of the sequence tree this node belongs to (itself when top-level).</summary>
    internal TweenNode Root
    {
        get
        {
            TweenNode n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    internal float EaseValue(float t)
    {
        if (CustomEase is not null)
        {
            if (t <= 0f) return 0f;
            return t >= 1f ? 1f : CustomEase(t);
        }
        return Easing.Evaluate(Ease == Ease.Unset ? System.DefaultEase : Ease, t);
    }

    /// <summary>Moves the node to <paramref name="elapsed"/> seconds after its creation (delay included).</summary>
    internal void GoTo(float elapsed)
    {
        if (Finished || elapsed < Delay) return;
        if (!Started)
        {
            Started = true;
            OnStart();
            if (Killed) return;
        }
        float t = elapsed - Delay;
        if (Loops >= 0 && t >= Duration * Loops - Epsilon)
        {
            Finish();
            return;
        }
        int loop = Duration > 0f ? (int)(t / Duration) : 0;
        float frac = Duration > 0f ? (t - loop * Duration) / Duration : 1f;
        Evaluate(loop, frac);
        if (!Killed) System.SafeInvoke(OnUpdateAction, this);
    }

    /// <summary>Jumps to the end and fires the completion callback (also used by Kill with complete).</summary>
    internal void Finish()
    {
        if (Finished) return;
        if (!Started)
        {
            Started = true;
            OnStart();
            if (Killed) return;
        }
        EvaluateEnd();
        if (Killed) return;
        Completed = true;
        System.SafeInvoke(OnUpdateAction, this);
        System.SafeInvoke(OnCompleteAction, this);
    }

    internal void Kill(bool complete)
    {
        if (Killed) return;
        if (complete && !Completed) Finish();
        Killed = true;
        System.SafeInvoke(OnKillAction, this);
    }

    /// <summary>First arrival after the delay: value tweens read their start value here.</summary>
    protected virtual void OnStart() { }

    /// <summary>Applies round <paramref name="loop"/> at fraction <paramref name="frac"/> of it.</summary>
    protected abstract void Evaluate(int loop, float frac);

    /// <summary>Applies the final state (the end of the last round; the start again for an even number of yoyo rounds).</summary>
    protected abstract void EvaluateEnd();

    /// <summary>Called by a looping parent sequence when it starts a new round.</summary>
    internal virtual void Rewind() => Completed = false;

    internal static bool IsTargetGone(object? target) => target switch
    {
        Component c => !c.IsLive,
        GameObject g => !g.IsLive,
        _ => false,
    };
}

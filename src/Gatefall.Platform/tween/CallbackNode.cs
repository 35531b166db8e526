namespace Gatefall.Platform.Tweening;

/// <summary>A zero-length node that calls an action when reached: delayed calls and sequence callbacks.</summary>
internal sealed class CallbackNode : TweenNode
{
    internal Action? Callback;

    internal override void Reset()
    {
        base.Reset();
        Callback = null;
    }

    protected override void Evaluate(int loop, float frac) { }

    protected override void EvaluateEnd() => System.SafeInvoke(Callback, this);
}

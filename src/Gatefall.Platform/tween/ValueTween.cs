namespace Gatefall.Platform.Tweening;

/// <summary>
/// Tweens one value from where it stands when the delay is over to <see cref="End"/>. The value is read and
/// written either through the caller's getter/setter or through static accessors over a state object
/// (the transform extensions use those, so creating them captures no closure).
/// </summary>
internal sealed class ValueTween<T, TOps> : TweenNode where T : struct where TOps : ITweenValueOps<T>
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal object? State;
    internal Func<object, T>? StateGetter;
    internal Action<object, T>? StateSetter;
    internal T Start, End;

    internal override void Reset()
    {
        base.Reset();
        Getter = null; Setter = null; State = null; StateGetter = null; StateSetter = null;
        Start = default; End = default;
    }

    private T Read() => State is not null ? StateGetter!(State) : Getter!();

    private void Write(T value)
    {
        if (State is not null) StateSetter!(State, value);
        else Setter!(value);
    }

    protected override void OnStart()
    {
        Start = Read();
        if (Relative) End = TOps.Add(Start, End);
    }

    protected override void Evaluate(int loop, float frac)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1f - frac;
        Write(TOps.Lerp(Start, End, EaseValue(frac)));
    }

    protected override void EvaluateEnd()
    {
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        Write(backAtStart ? Start : End);
    }
}

using System.Numerics;

namespace Gatefall.Platform.Tweening;

/// <summary>
/// Handle of a running tween or delayed call (see <see cref="TweenSystem"/> for the timing rules). The default
/// value is "none". A handle goes stale once its tween has finished and been recycled: then
/// <see cref="IsActive"/> is false and every setter does nothing, so keeping a handle in a field is safe.
/// </summary>
/// <remarks>Main thread only. Setters return the handle for chaining. Controls (kill, complete) on a tween
/// nested in a sequence act on the sequence at the top.</remarks>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenNode? Node;
    internal readonly int Version;

    internal Tween(TweenNode node) : this(node, node.Version) { }

    internal Tween(TweenNode node, int version)
    {
        Node = node;
        Version = version;
    }

    internal TweenNode? Live => Node is not null && Node.Version == Version ? Node : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => Live is { Finished: false } n && !n.Root.Finished;

    /// <summary>True once the tween reached its end (stays true until recycled at the end of the pass).</summary>
    public bool IsComplete() => Live is { Completed: true };

    /// <summary>Delay plus all rounds, in seconds (infinity for endless loops).</summary>
    public float Duration() => Live?.TotalDuration ?? 0f;

    public object? Target => Live?.Target;

    public Tween SetEase(Ease ease) { if (Live is { } n) { n.Ease = ease; n.CustomEase = null; } return this; }

    /// <summary>A custom curve from time fraction [0, 1] to value fraction (0 and 1 map to the ends).</summary>
    public Tween SetEase(Func<float, float> curve) { if (Live is { } n) n.CustomEase = curve; return this; }

    public Tween SetDelay(float seconds) { if (Live is { } n) n.Delay = Math.Max(0f, seconds); return this; }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on real time (on while the time scale is 0).</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { if (Live is { } n) SetClock(n, ignoreTimeScale); return this; }

    /// <summary>Rounds to play (-1: endless). Endless tweens cannot be nested in a sequence.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } n) { n.Loops = loops < 0 ? -1 : Math.Max(1, loops); n.LoopType = type; }
        return this;
    }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { } n) n.Relative = relative; return this; }

    /// <summary>Binds the tween to a component or object: it is killed (not completed) when that is destroyed,
    /// and <see cref="TweenSystem.Kill"/> finds it by it.</summary>
    public Tween SetTarget(object? target) { if (Live is { } n) n.Target = target; return this; }

    public Tween OnComplete(Action? action) { if (Live is { } n) n.OnCompleteAction = action; return this; }
    public Tween OnKill(Action? action) { if (Live is { } n) n.OnKillAction = action; return this; }
    public Tween OnUpdate(Action? action) { if (Live is { } n) n.OnUpdateAction = action; return this; }

    /// <summary>Stops the tween where it stands; with <paramref name="complete"/> it first jumps to its end and
    /// fires its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } n && !n.Root.Finished) n.Root.Kill(complete);
    }

    /// <summary>Jumps to the end, fires the completion callback and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    internal static void SetClock(TweenNode n, bool ignoreTimeScale)
    {
        if (n.IgnoreTimeScale == ignoreTimeScale) return;
        double elapsed = n.System.Now(n.IgnoreTimeScale) - n.Stamp;
        n.IgnoreTimeScale = ignoreTimeScale;
        n.Stamp = n.System.Now(ignoreTimeScale) - elapsed;
    }

    public bool Equals(Tween other) => ReferenceEquals(Node, other.Node) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Node, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- factories ----

    /// <summary>Tweens a float from its value when the delay ends to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value<float, FloatOps>(TweenSystem.Current, getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value<Vector2, Vector2Ops>(TweenSystem.Current, getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value<Vector3, Vector3Ops>(TweenSystem.Current, getter, setter, end, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Value<Color, ColorOps>(TweenSystem.Current, getter, setter, end, duration);

    /// <summary>Tweens only the alpha of a colour reached through a getter/setter.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var t = Value<float, FloatOps>(TweenSystem.Current, null, null, endAlpha, duration);
        var n = (ValueTween<float, FloatOps>)t.Node!;
        n.State = new ColorAccess(getter, setter);
        n.StateGetter = static o => ((ColorAccess)o).Get().A;
        n.StateSetter = static (o, a) => { var c = (ColorAccess)o; c.Set(c.Get() with { A = a }); };
        return t;
    }

    private sealed record ColorAccess(Func<Color> Get, Action<Color> Set);

    /// <summary>An empty sequence; fill it in the same frame (it starts on the next pass).</summary>
    public static Sequence Sequence() => new(TweenSystem.Current.Rent<SequenceNode>());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, of real time by default.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var n = TweenSystem.Current.Rent<CallbackNode>();
        n.Callback = callback;
        n.Delay = Math.Max(0f, delay);
        SetClock(n, ignoreTimeScale);
        return new Tween(n);
    }

    /// <summary>Kills every tween bound to <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Current.Kill(target, complete);

    internal static Tween Value<T, TOps>(TweenSystem system, Func<T>? getter, Action<T>? setter, T end, float duration)
        where T : struct where TOps : ITweenValueOps<T>
    {
        var n = system.Rent<ValueTween<T, TOps>>();
        n.Getter = getter; n.Setter = setter; n.End = end;
        n.Duration = Math.Max(0f, duration);
        return new Tween(n);
    }

    internal static Tween Value<T, TOps>(object state, Func<object, T> get, Action<object, T> set, T end, float duration)
        where T : struct where TOps : ITweenValueOps<T>
    {
        // A live component's own runtime, so a tween never runs on another runtime's clock.
        var system = state is Component { IsLive: true } c && c.GameObject.Runtime is { } rt ? TweenSystem.Of(rt) : TweenSystem.Current;
        var n = system.Rent<ValueTween<T, TOps>>();
        n.State = state; n.StateGetter = get; n.StateSetter = set; n.End = end;
        n.Duration = Math.Max(0f, duration);
        n.Target = state;
        return new Tween(n);
    }
}

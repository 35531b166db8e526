namespace Gatefall.Platform.Tweening;

/// <summary>
/// Handle of a tween sequence: a timeline of tweens, callbacks and intervals. Build it in the frame it was
/// created; it starts on the next tween pass and cannot take new entries once it has started.
/// </summary>
/// <remarks>Main thread only. A tween added to a sequence is driven by it from then on (its own
/// ignore-time-scale setting no longer counts; the sequence's does).</remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceNode? _node;
    private readonly int _version;

    internal Sequence(SequenceNode node)
    {
        _node = node;
        _version = node.Version;
    }

    private SequenceNode? Live => _node is not null && _node.Version == _version ? _node : null;

    public static implicit operator Tween(Sequence s) => s._node is null ? default : new Tween(s._node, s._version);

    public bool IsActive() => ((Tween)this).IsActive();
    public bool IsComplete() => ((Tween)this).IsComplete();
    public float Duration() => ((Tween)this).Duration();

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(Live?.Duration ?? 0f, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the entry added last.</summary>
    public Sequence Join(Tween tween) => Add(Live?.LastOffset ?? 0f, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(atSeconds, tween);

    public Sequence AppendCallback(Action callback) => InsertCallback(Live?.Duration ?? 0f, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Writable() is not { } s) return this;
        var n = s.System.Rent<CallbackNode>();
        n.Callback = callback;
        s.Add(n, Math.Max(0f, atSeconds));
        return this;
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Writable() is { } s) s.Duration += Math.Max(0f, seconds);
        return this;
    }

    private Sequence Add(float at, Tween tween)
    {
        if (Writable() is not { } s) return this;
        var child = tween.Live;
        if (child is null || child.Finished || child.Started || child.Parent is not null || child == s || child.Loops < 0)
        {
            Log.Error("A sequence was given a tween that is finished, running, nested already or endless; it was left out.");
            return this;
        }
        s.Add(child, Math.Max(0f, at));
        return this;
    }

    private SequenceNode? Writable()
    {
        var s = Live;
        if (s is null || s.Finished) return null;
        if (s.Started || s.Parent is not null)
        {
            Log.Error("A sequence cannot take new entries once it has started or been nested.");
            return null;
        }
        return s;
    }

    public Sequence SetDelay(float seconds) { ((Tween)this).SetDelay(seconds); return this; }
    public Sequence SetUpdate(bool ignoreTimeScale) { ((Tween)this).SetUpdate(ignoreTimeScale); return this; }
    public Sequence SetLoops(int loops) { ((Tween)this).SetLoops(loops); return this; }
    public Sequence SetTarget(object? target) { ((Tween)this).SetTarget(target); return this; }
    public Sequence OnComplete(Action? action) { ((Tween)this).OnComplete(action); return this; }
    public Sequence OnKill(Action? action) { ((Tween)this).OnKill(action); return this; }
    public Sequence OnUpdate(Action? action) { ((Tween)this).OnUpdate(action); return this; }
    public void Kill(bool complete = false) => ((Tween)this).Kill(complete);
    public void Complete() => ((Tween)this).Complete();

    public bool Equals(Sequence other) => ReferenceEquals(_node, other._node) && _version == other._version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(_node, _version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

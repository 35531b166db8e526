namespace Gatefall.Platform.Tweening;

/// <summary>
/// Advances every tween, sequence and delayed call once per frame, after the frame hooks and timed sequences.
/// Tween objects are pooled per runtime; a running tween costs no allocation per frame.
/// </summary>
/// <remarks>
/// Main thread only. A tween's clock starts when it is created: one created in a frame hook is at elapsed 0 in
/// that frame's pass and reaches its end <c>delay + duration</c> seconds later (scaled, or real time with
/// ignore-time-scale). Callbacks run inside the pass and may create and kill tweens; new ones advance from the
/// next frame. A tween whose target (a component or object) has been destroyed is killed without completing.
/// </remarks>
public sealed class TweenSystem : IRuntimeSystem
{
    private static int _poolTypes;
    private readonly List<TweenNode> _active = new(64);
    private readonly List<Stack<TweenNode>> _pools = new();
    private readonly List<TweenNode> _finished = new();
    private readonly GameTime _time;

    /// <summary>A tween system on <paramref name="runtime"/>'s clocks; add it with <see cref="Runtime.AddSystem{T}"/>,
    /// or let <see cref="Of"/> do both.</summary>
    public TweenSystem(Runtime runtime) => _time = runtime.Time;

    /// <summary>Tweens advance after timed sequences and before animation.</summary>
    public int Order => 100;

    /// <summary>The curve of tweens that set none (an ease-out quad by default).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens, sequences and delayed calls not yet finished (nested ones not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.Parent is null && !t.Finished) n++;
            return n;
        }
    }

    /// <summary>The tween system of <paramref name="runtime"/>, added to it on first use.</summary>
    public static TweenSystem Of(Runtime runtime)
    {
        var s = runtime.GetSystem<TweenSystem>();
        if (s is not null) return s;
        return runtime.AddSystem(new TweenSystem(runtime));
    }

    /// <summary>The tween system of the current runtime.</summary>
    public static TweenSystem Current => Of(Runtime.RequireCurrent());

    internal double Now(bool realTime) => realTime ? _time.RealTime : _time.ScaledTime;

    internal T Rent<T>() where T : TweenNode, new()
    {
        int slot = PoolSlot<T>.Index;
        while (_pools.Count <= slot) _pools.Add(new Stack<TweenNode>());
        var pool = _pools[slot];
        var node = pool.Count > 0 ? (T)pool.Pop() : new T();
        node.System = this;
        node.PoolSlot = slot;
        node.Pooled = false;
        node.Killed = false;
        node.Stamp = _time.ScaledTime;
        _active.Add(node);
        return node;
    }

    private void Recycle(TweenNode node)
    {
        if (node.Pooled) return;
        if (node is SequenceNode seq)
            foreach (var c in seq.Children) Recycle(c);
        node.Reset();
        node.Version++;
        node.Pooled = true;
        node.Killed = true; // a pooled node reads as finished to anything still holding it
        _pools[node.PoolSlot].Push(node);
    }

    void IRuntimeSystem.Update(float scaledDelta, float realDelta) => Advance();

    /// <summary>Runs one pass: every top-level tween moves to its elapsed time.</summary>
    internal void Advance()
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var n = _active[i];
            if (n.Parent is not null || n.Finished) continue;
            if (TweenNode.IsTargetGone(n.Target)) { n.Kill(false); continue; }
            try
            {
                n.GoTo((float)(Now(n.IgnoreTimeScale) - n.Stamp));
            }
            catch (Exception e)
            {
                Log.Error($"A tween on {n.Target?.ToString() ?? "no target"} failed and was killed: {e}");
                n.Kill(false);
            }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var n = _active[r];
            if (n.Parent is not null) continue; // owned by its sequence from now on
            if (n.Finished) { _finished.Add(n); continue; }
            _active[w++] = n;
        }
        _active.RemoveRange(w, _active.Count - w);
        // Recycle only after the scan: recycling a sequence resets its children, which may still sit later in the list.
        for (int i = 0; i < _finished.Count; i++) Recycle(_finished[i]);
        _finished.Clear();
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Parent is null && !t.Finished && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each jumps to its end first.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Parent is null && !t.Finished) { t.Kill(complete); n++; }
        }
        return n;
    }

    internal void SafeInvoke(Action? action, TweenNode node)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"A tween callback on {node.Target?.ToString() ?? "no target"} threw: {e}"); }
    }

    private static class PoolSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _poolTypes) - 1;
    }
}

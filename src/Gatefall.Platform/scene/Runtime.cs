namespace Gatefall.Platform;

/// <summary>
/// The headless scene runtime: owns the live objects, the clocks, the timed sequences and the systems,
/// and runs the frame loop. The desktop host and the headless simulator drive the same loop.
/// </summary>
/// <remarks>
/// One frame (<see cref="Frame(float)"/>), in this order:
/// <list type="number">
/// <item>clocks advance (the real delta is capped at <see cref="GameTime.MaximumDeltaTime"/>, then scaled); systems' BeginFrame (input snapshot);</item>
/// <item>work posted to <see cref="MainThread"/> before this point, in posting order (work posted from here on waits for the next frame);</item>
/// <item>pending Start hooks;</item>
/// <item>physics steps while the accumulator holds a fixed delta: each runs pending Starts, FixedUpdate hooks, then the systems' FixedStep
/// (the physics step and its trigger hooks);</item>
/// <item>pending Starts, then Update hooks;</item>
/// <item>delayed invocations and delayed destructions, then timed sequences resume;</item>
/// <item>systems' Update (tweens, animation, particles);</item>
/// <item>LateUpdate hooks, then systems' LateUpdate;</item>
/// <item>sequences waiting for the end of the frame;</item>
/// <item>deferred destructions (destroy hooks run now), a pending scene load and pending Starts, repeated until none is left;
/// systems' EndFrame. A behaviour enabled late in the frame (by an Update or LateUpdate hook, a timed sequence, a destroy hook or
/// the scene load) thus has its Start before the frame is drawn.</item>
/// </list>
/// Main thread only, except <see cref="MainThread"/>, through which any thread hands work to the main thread.
/// The runtime that was created or made current last on a thread is <see cref="Current"/>; disposing it makes
/// current again the runtime that was current when it was created (unless that one is disposed too), so a tool
/// that runs a runtime of its own inside a running game leaves the game's runtime current.
/// The static facades (preferences, screen, device facts, the game's services) keep their state on the current
/// runtime through <see cref="State{T}"/>.
/// </remarks>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<IRuntimeSystem> _systems = new();
    private IRuntimeSystem[] _systemSnapshot = [];
    private double _lastClock;
    private double _accumulator;
    private Runtime? _outer;
    private bool _disposed;

    public Runtime(IClock? clock = null)
    {
        _outer = _current;
        Clock = clock ?? new StopwatchClock();
        _lastClock = Clock.Seconds;
        Coroutines = new CoroutineScheduler(Time);
        Invokes = new InvokeScheduler(Time);
        MainThread = new MainThreadQueue(this);
        MakeCurrent();
    }

    public static Runtime? Current => _current;

    public static Runtime RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No runtime is current on this thread.");

    public void MakeCurrent() => _current = this;

    /// <summary>Runs <paramref name="action"/> with this runtime current, then makes current again whichever runtime
    /// (or none) was before: teardown that outlives <see cref="Dispose"/> (closing the store a run used) reaches the
    /// run's own state this way.</summary>
    public void RunAsCurrent(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var previous = _current;
        _current = this;
        try { action(); }
        finally { _current = previous; }
    }

    public GameTime Time { get; } = new();
    public IClock Clock { get; }

    /// <summary>When set, an exception thrown by a hook is rethrown after being logged (tests use it).</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>The queue through which any thread hands work to the main thread; drained once per frame
    /// (see the class remarks for where). Read it on the main thread and pass it to the worker.</summary>
    public MainThreadQueue MainThread { get; }

    internal CoroutineScheduler Coroutines { get; }
    internal InvokeScheduler Invokes { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    public int RunningSequences => Coroutines.Count;

    /// <summary>Adds a system to the loop; returns it for chaining.</summary>
    public T AddSystem<T>(T system) where T : IRuntimeSystem
    {
        // Stable: systems of equal order keep the order they were added in.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        // The frame loop walks a snapshot, so a system added by a hook or another system mid-frame
        // neither shifts the others nor runs a phase twice; it joins from the next phase on.
        _systemSnapshot = _systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public T RequireSystem<T>() where T : class =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The runtime has no {typeof(T).Name}.");

    internal void AdoptRoot(GameObject obj)
    {
        obj.Runtime = this;
        _roots.Add(obj);
        obj.RecomputeActive();
    }

    internal void AddRoot(GameObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);
    internal int RootIndex(GameObject obj) => _roots.IndexOf(obj);

    /// <summary>Every live object of the scene whose components include a <typeparamref name="T"/>, active ones only unless asked.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots.ToArray()) r.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Finds an active root or descendant by name (first match, depth-first).</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
            var t = r.Transform.FindDeep(name);
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>Tells every behaviour that overrides it that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var b in FindObjectsOfType<Behaviour>())
            if ((b.Hooks & HookMask.Pause) != 0) SafeCall(b, paused ? "OnApplicationPause(true)" : "OnApplicationPause(false)", () => b.OnApplicationPause(paused));
    }

    internal void SafeCall(Component c, string hook, Action call)
    {
        try { call(); }
        catch (Exception e)
        {
            Log.Error($"{hook} of {c} threw: {e}");
            if (RethrowHookExceptions) throw;
        }
    }

    /// <summary>Destroys every object (their destroy hooks run with this runtime current, whichever was current
    /// before) and disposes the systems; then the runtime current before is current again, or, when that was this
    /// one, the runtime that was current when this one was created.</summary>
    public void Dispose()
    {
        var before = _current;
        _disposed = true;
        MainThread.Close();
        _current = this;
        try
        {
            foreach (var r in _roots.ToArray()) DestroyNow(r);
            foreach (var s in _systems) (s as IDisposable)?.Dispose();
            _systems.Clear();
            _systemSnapshot = [];
        }
        finally
        {
            _current = before == this || before is { _disposed: true } ? OuterLive() : before;
            _outer = null; // a disposed runtime keeps no other alive
        }
    }

    private Runtime? OuterLive()
    {
        var r = _outer;
        while (r is { _disposed: true }) r = r._outer;
        return r;
    }
}

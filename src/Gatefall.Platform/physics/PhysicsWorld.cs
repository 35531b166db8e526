using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Gatefall.Platform.Physics;

/// <summary>
/// The rigid-body simulation of one <see cref="Runtime"/>, over Jitter2. It steps in the runtime's fixed step,
/// after the behaviours' FixedUpdate hooks: first game code's changes are taken in (moved transforms, forces,
/// new or resized colliders), then the simulation steps, the containment guard puts balls squeezed into solid
/// walls back out, dynamic poses are written back into the transforms, and the trigger pass delivers
/// OnTriggerEnter/Stay/Exit.
/// </summary>
/// <remarks>
/// Main thread only; Jitter2's worker threads run only inside the step. Created on first use by
/// <see cref="For(Runtime)"/> (any collider or body that becomes active creates it). The solver runs in
/// deterministic mode by default, so a replay of the same inputs gives the same bits, single- or multi-threaded.
/// </remarks>
public sealed partial class PhysicsWorld : IRuntimeSystem, IDisposable
{
    private readonly Runtime _runtime;
    private readonly JWorld _world = new();
    private readonly List<BodyProxy> _proxies = new();
    private readonly Dictionary<GameObject, BodyProxy> _staticProxies = new();
    private int _threadCount;
    private float _dt = 0.02f;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world.SolveMode = SolveMode.Deterministic;
        // Jitter2 folds gravity into the velocity change it carries over to the following step, so a body would
        // feel it one step late; we apply it ourselves just before each step instead, like every other force.
        _world.Gravity = JVectorZero;
        // Sleeping saves nothing in dense piles, and a sleeping ball would hang in the air when the platform under it is removed.
        _world.AllowDeactivation = false;
        SphereContacts.Install(_world);
    }

    private static readonly Jitter2.LinearMath.JVector JVectorZero = new(0f, 0f, 0f);
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>The runtime's physics world, created and registered on first use.</summary>
    public static PhysicsWorld For(Runtime runtime) =>
        runtime.GetSystem<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld(runtime));

    public int Order => -100;

    /// <summary>Acceleration of every body that uses gravity; (0, -9.81, 0) by default.</summary>
    public Vector3 gravity
    {
        get => _gravity;
        set => _gravity = JitterMath.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
    }

    /// <summary>Deterministic solving (the default): identical inputs give identical results whatever the thread count.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Substeps of each physics step (1 or more).</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations of each substep (Jitter2's defaults: 6 and 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>Threads stepping the simulation: 1 steps on the calling thread, 0 (the default) uses every core.
    /// Jitter2's worker pool is shared by the process: it is sized to this count at the first parallel step of this
    /// world that finds it sized otherwise.</summary>
    public int ThreadCount
    {
        get => _threadCount;
        set => _threadCount = Math.Max(0, value);
    }

    /// <summary>Live dynamic bodies from which a step with a <see cref="ThreadCount"/> other than 1 runs on the worker
    /// threads; below it the step stays on the calling thread, where a handful of balls is cheaper than waking the
    /// workers (and several worlds in one process do not queue for the shared pool). Deterministic solving gives the
    /// same bits either way, so crossing it mid-run changes nothing but the time. Default 128.</summary>
    public int ParallelFromBodies { get; set; } = 128;

    /// <summary>How long Jitter2's workers, shared by the process, keep spinning after the last parallel step of any
    /// world, so the next one starts without waking them; then they sleep (a paused game, the hall). Zero puts them to
    /// sleep after every step. 50 ms by default. Steps on the calling thread put them to sleep at once.</summary>
    public static TimeSpan WorkerIdleSpin
    {
        get => WorkerPool.IdleSpinLimit;
        set => WorkerPool.IdleSpinLimit = value;
    }

    /// <summary>Whether Jitter2's collision detection takes the shortcuts for pairs with a ball in them
    /// (<see cref="SphereContacts"/>, on by default); off it takes its own longer way to the same contacts.</summary>
    internal bool SphereContactShortcuts
    {
        get => _world.BroadPhaseFilter is SphereContacts;
        set
        {
            if (value == SphereContactShortcuts) return;
            if (value) SphereContacts.Install(_world);
            else SphereContacts.Remove(_world);
        }
    }

    /// <summary>Whether the last <see cref="Step"/> ran on the worker threads.</summary>
    public bool LastStepParallel { get; private set; }

    /// <summary>Puts the centres of balls that a pile squeezed into a solid wall box back onto the nearest face (on by default).</summary>
    public bool ContainmentGuard { get; set; } = true;

    /// <summary>Balls the containment guard has put back since the world was made.</summary>
    public long GuardCorrections { get; private set; }

    /// <summary>Bodies taken out of the simulation because their position or velocity stopped being a finite number.</summary>
    public int QuarantinedBodies { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies currently simulated (dynamic, kinematic and static groups).</summary>
    public int BodyCount => _proxies.Count;

    /// <summary>Dynamic bodies that took part in the last <see cref="Step"/> (0 before the first).</summary>
    public int LiveDynamicBodies => _liveDynamic;

    void IRuntimeSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step: see the class remarks. The runtime calls it; tests and benchmarks may call it directly.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (dt != _dt)
        {
            _dt = dt;
            foreach (var p in _proxies) p.SettingsDirty = true;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        EnsureTopology();
        PreStep(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastStepParallel = _threadCount != 1 && _liveDynamic >= ParallelFromBodies;
        if (!LastStepParallel) _world.Step(dt, false);
        else WorkerPool.Step(_world, dt, _threadCount);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCount++;
        PostStep(dt);
        if (HashesTrajectory) FoldTrajectory();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        TriggerPass(dt);
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastPrepareMilliseconds = (t1 - t0) * ms;
        LastSolveMilliseconds = (t2 - t1) * ms;
        LastWriteBackMilliseconds = (t3 - t2) * ms;
        LastTriggerMilliseconds = (t4 - t3) * ms;
        LastStepMilliseconds = (t4 - t0) * ms;
        TotalStepMilliseconds += LastStepMilliseconds;
    }

    /// <summary>Time all steps so far took, trigger hooks included: the difference across a frame is its physics time.</summary>
    public double TotalStepMilliseconds { get; private set; }

    /// <summary>Time the last <see cref="Step"/> took, trigger hooks included.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Time Jitter2's own solve took in the last <see cref="Step"/>.</summary>
    public double LastSolveMilliseconds { get; private set; }

    /// <summary>Time the last <see cref="Step"/> spent taking in game code's changes and forces before the solve.</summary>
    public double LastPrepareMilliseconds { get; private set; }

    /// <summary>Time the last <see cref="Step"/> spent after the solve on the containment guard and writing poses back.</summary>
    public double LastWriteBackMilliseconds { get; private set; }

    /// <summary>Time the last <see cref="Step"/> spent in the trigger pass, its hooks included.</summary>
    public double LastTriggerMilliseconds { get; private set; }

    public void Dispose()
    {
        if (LastStepParallel) WorkerPool.Sleep();
        _world.Dispose();
    }

    private BodyProxy CreateProxy(Rigidbody? owner, GameObject anchor)
    {
        var body = _world.CreateRigidBody();
        var t = anchor.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        var proxy = new BodyProxy(body, owner, anchor) { Index = _proxies.Count, SeenPoseVersion = t.PoseVersion };
        if (owner is null)
        {
            body.MotionType = MotionType.Static;
            proxy.SettingsDirty = false;
        }
        body.Tag = proxy;
        _proxies.Add(proxy);
        MarkShapesDirty(proxy);
        return proxy;
    }

    private void DestroyProxy(BodyProxy proxy)
    {
        if (proxy.Live) _world.Remove(proxy.Body);
        proxy.Live = false;
        int i = proxy.Index;
        if (i >= 0)
        {
            int last = _proxies.Count - 1;
            _proxies[i] = _proxies[last];
            _proxies[i].Index = i;
            _proxies.RemoveAt(last);
            proxy.Index = -1;
        }
        if (proxy.Owner is null) _staticProxies.Remove(proxy.Anchor);
        foreach (var c in proxy.Colliders) if (c.Proxy == proxy) c.Proxy = null;
        proxy.Colliders.Clear();
    }

    /// <summary>Moves the body to its object's transform at once (a deliberate teleport).</summary>
    internal void Teleport(BodyProxy p)
    {
        if (!p.Live) return;
        var t = p.Anchor.Transform;
        p.Body.Position = t.Position.ToJ();
        p.Body.Orientation = t.Rotation.ToJ();
        p.SeenPoseVersion = t.PoseVersion;
        p.TeleportedThisStep = true;
        p.WakeUp();
    }

    private void Quarantine(BodyProxy p, string why)
    {
        if (p.Quarantined) return;
        p.Quarantined = true;
        QuarantinedBodies++;
        Log.Error($"Physics: body of '{p.Anchor.Path}' {why}; it is taken out of the simulation.");
        if (p.Live) _world.Remove(p.Body);
        p.Live = false;
    }
}

using System.Collections;
using Gatefall.Platform.Physics;

namespace Gatefall.Platform;

/// <summary>
/// A component with an <see cref="Enabled"/> flag and lifecycle hooks. Override only the hooks you
/// need: the runtime looks at which ones a type overrides once and calls nothing else.
/// </summary>
/// <remarks>
/// Hook order (see <see cref="Runtime"/> for the whole frame):
/// <list type="bullet">
/// <item><see cref="Awake"/> once when the object is first active in the scene (at instantiation for an active object),
/// then <see cref="OnEnable"/> whenever the behaviour becomes enabled and active.</item>
/// <item><see cref="Start"/> once, before the behaviour's first <see cref="FixedUpdate"/> or <see cref="Update"/>, and at the
/// latest at the end of the frame in which it was enabled, so nothing is drawn before its Start has run.</item>
/// <item><see cref="FixedUpdate"/> every physics step, then trigger hooks; <see cref="Update"/> and <see cref="LateUpdate"/> every frame.
/// Inactive objects and disabled behaviours get none of these.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, and before <see cref="OnDestroy"/>.
/// <see cref="OnDestroy"/> runs at the end of the frame in which destruction was requested,
/// or at once for an immediate destruction; only for behaviours that had their <see cref="Awake"/>.</item>
/// </list>
/// Main thread only. Hooks may create, destroy, activate and re-parent objects freely.
/// </remarks>
public abstract partial class Behaviour : Component
{
    [ContentField] private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledInScene;
    internal HookMask Hooks;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, StartSlot = -1;

    /// <summary>Enabled behaviours on active objects receive frame and step hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Runtime?.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledInScene;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a timed sequence owned by this behaviour. It ends when the behaviour is destroyed
    /// or its object deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var rt = GameObject.Runtime ?? throw new InvalidOperationException("Timed sequences need a live object.");
        if (!IsEnabledInScene && !GameObject.ActiveInHierarchy)
        {
            // Logged, not thrown: the calling hook goes on, and the sequence simply never runs.
            Log.Error($"Cannot start a timed sequence on inactive object '{GameObject.Path}'.");
            return new Coroutine(this, routine) { Done = true };
        }
        return rt.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameObject.Runtime?.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Runtime?.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => InvokeRepeating(methodName, delay, 0f);

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="rate"/> seconds (0: once).</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        var rt = GameObject.Runtime ?? throw new InvalidOperationException("Invocations need a live object.");
        rt.Invokes.Schedule(this, methodName, delay, rate);
    }

    /// <summary>Cancels pending invocations of <paramref name="methodName"/>, or all of this behaviour's when null.</summary>
    public void CancelInvoke(string? methodName = null) => GameObject.Runtime?.Invokes.Cancel(this, methodName);

    /// <summary>True while an invocation of <paramref name="methodName"/> (any, when null) is pending.</summary>
    public bool IsInvoking(string? methodName = null) => GameObject.Runtime?.Invokes.IsPending(this, methodName) ?? false;
}

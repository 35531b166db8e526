namespace Gatefall.Platform.Animation;

/// <summary>
/// The animation state machine: runs an <see cref="AnimatorController"/> on its object. Each layer plays one state
/// at a time (no cross-fades); transitions are checked after the layer advances each frame, and a transition that
/// fires starts its target state at once. Parameters are set by game code (<see cref="SetTrigger"/>,
/// <see cref="SetBool"/>, <see cref="SetInteger"/>, <see cref="SetFloat"/>).
/// </summary>
/// <remarks>
/// Main thread only. Advanced by the <see cref="AnimationSystem"/> after tweens, while enabled and active.
/// Track targets and event receivers are resolved when it first becomes active. Re-enabling after a disable
/// starts again from the default states and default parameters unless <see cref="KeepStateOnDisable"/> is set.
/// </remarks>
public sealed partial class Animator : Behaviour, IAnimated
{
    /// <summary>The state machine (content: an asset shared by all copies).</summary>
    public AnimatorController? Controller;

    /// <summary>Advance on real time (runs on while the time scale is 0).</summary>
    public bool IgnoreTimeScale;

    public bool KeepStateOnDisable;

    private LayerRuntime[] _layers = [];
    private Dictionary<AnimationClip, ClipBinding>? _bindings;
    private AnimatorController? _boundController;
    private bool _needsReset = true;
    private Func<bool>? _stillPlaying;
    private int _playToken;

    int IAnimated.AnimSlot { get; set; } = -1;

    /// <summary>Playback speed of every layer (multiplies each state's own speed).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    private float _speed = 1f;

    public int LayerCount => Controller?.Layers.Count ?? 0;

    private sealed class LayerRuntime
    {
        public AnimatorLayer Layer = null!;
        public AnimatorState? State;
        public readonly ClipCursor Cursor = new();
        public AnimatorClipInfo[] ClipInfo = [];
    }

    protected internal override void OnEnable()
    {
        EnsureBound();
        if (_needsReset) ResetToDefaults();
        _needsReset = false;
        if (GameObject.Runtime is { } rt) AnimationSystem.Of(rt).Add(this);
    }

    protected internal override void OnDisable()
    {
        GameObject.Runtime?.GetSystem<AnimationSystem>()?.Remove(this);
        if (!KeepStateOnDisable) _needsReset = true;
    }

    /// <summary>Binds the controller's clips to this object; redone only when the controller is replaced.</summary>
    private void EnsureBound()
    {
        if (ReferenceEquals(_boundController, Controller) && _bindings is not null) return;
        _boundController = Controller;
        _bindings = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        _params.Clear();
        _warned.Clear();
        _stillPlaying ??= StillPlaying;
        if (Controller is null)
        {
            _layers = [];
            return;
        }
        foreach (var c in Controller.Clips) _bindings[c] = new ClipBinding(c, GameObject);
        _layers = new LayerRuntime[Controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRuntime { Layer = Controller.Layers[i] };
        _needsReset = true;
    }

    private bool StillPlaying() => IsLive && IsActiveAndEnabled && _playToken == _currentToken;
    private int _currentToken;

    private void ResetToDefaults()
    {
        ResetParameters();
        foreach (var l in _layers)
        {
            var def = l.Layer.DefaultState is { } name ? FindState(l.Layer, name) : null;
            def ??= l.Layer.States.Count > 0 ? l.Layer.States[0] : null;
            Enter(l, def, 0f);
            l.Cursor.Sample();
        }
    }

    private static AnimatorState? FindState(AnimatorLayer layer, string name)
    {
        foreach (var s in layer.States) if (s.Name == name) return s;
        return null;
    }

    private void Enter(LayerRuntime l, AnimatorState? state, float normalizedTime)
    {
        l.State = state;
        var clip = state is null ? null : Controller!.FindClip(state.Clip);
        var binding = clip is not null && _bindings!.TryGetValue(clip, out var b) ? b : null;
        l.Cursor.Reset(binding, 0f);
        if (normalizedTime > 0f) l.Cursor.Jump(normalizedTime * l.Cursor.Length);
        l.ClipInfo = clip is null ? [] : (l.ClipInfo.Length == 1 && ReferenceEquals(l.ClipInfo[0].Clip, clip) ? l.ClipInfo : [new AnimatorClipInfo(clip, 1f)]);
        _currentToken++;
    }

    void IAnimated.Advance(float scaledDelta, float realDelta) => Update(IgnoreTimeScale ? realDelta : scaledDelta);

    /// <summary>Advances every layer by <paramref name="seconds"/> (before speeds) and takes due transitions.</summary>
    public void Update(float seconds)
    {
        if (!ReferenceEquals(_boundController, Controller))
        {
            // The controller was replaced while running: start it from its defaults.
            EnsureBound();
            ResetToDefaults();
            _needsReset = false;
        }
        if (!float.IsFinite(seconds)) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (l.State is null) continue;
            _playToken = _currentToken;
            float dt = seconds * Speed * l.State.Speed;
            if (!l.Cursor.Advance(dt, _stillPlaying!)) return; // an event stopped or changed playback
            if (!IsLive || !IsActiveAndEnabled) return;
            TakeTransition(l);
        }
    }

    private void TakeTransition(LayerRuntime l)
    {
        var t = FindTransition(l, l.Layer.AnyStateTransitions, anyState: true) ?? FindTransition(l, l.State!.Transitions, anyState: false);
        if (t is null) return;
        foreach (var c in t.Conditions)
            if (_params.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Value = 0f;
        Enter(l, FindState(l.Layer, t.To), t.Offset);
        l.Cursor.Sample();
    }

    private AnimatorTransition? FindTransition(LayerRuntime l, List<AnimatorTransition> list, bool anyState)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (anyState && !t.CanTransitionToSelf && l.State!.Name == t.To) continue;
            if (t.HasExitTime && l.Cursor.NormalizedTime < t.ExitTime) continue;
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            if (ConditionsHold(t.Conditions)) return t;
        }
        return null;
    }

    /// <summary>Plays <paramref name="stateName"/> on <paramref name="layer"/> (-1: the first layer) from
    /// <paramref name="normalizedTime"/>; without a time, a state already playing continues and another starts at 0.
    /// The pose is applied at once; events before the start time do not fire.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Controller is null) { WarnOnce("", $"Animator on {GameObject.Path} has no controller; Play('{stateName}') does nothing."); return; }
        EnsureBound();
        if (_needsReset && !IsActiveAndEnabled) { ResetToDefaults(); _needsReset = false; }
        int li = layer < 0 ? 0 : layer;
        if (li >= _layers.Length) { Log.Warning($"Animator on {GameObject.Path} has no layer {layer}."); return; }
        var l = _layers[li];
        var state = FindState(l.Layer, stateName);
        if (state is null) { Log.Warning($"Animator on {GameObject.Path}: state '{stateName}' could not be found."); return; }
        if (!float.IsFinite(normalizedTime))
        {
            if (ReferenceEquals(l.State, state)) return;
            normalizedTime = 0f;
        }
        Enter(l, state, Math.Max(0f, normalizedTime));
        l.Cursor.Sample();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].State is not { } s) return default;
        var c = _layers[layer].Cursor;
        return new AnimatorStateInfo(s.Name, c.NormalizedTime, c.Length, s.Speed * Speed, c.Loop);
    }

    /// <summary>The clips the layer plays now (none or one); the returned list is owned by the animator and not to be kept.</summary>
    public IReadOnlyList<AnimatorClipInfo> GetCurrentAnimatorClipInfo(int layer) =>
        layer >= 0 && layer < _layers.Length ? _layers[layer].ClipInfo : [];

    /// <summary>Name of the clip the layer plays now, or null.</summary>
    public string? CurrentClipName(int layer = 0)
    {
        var info = GetCurrentAnimatorClipInfo(layer);
        return info.Count > 0 ? info[0].Clip.Name : null;
    }

    /// <summary>Back to the default states and default parameter values, pose applied.</summary>
    public void Rebind()
    {
        _bindings = null;
        EnsureBound();
        ResetToDefaults();
        _needsReset = false;
    }
}

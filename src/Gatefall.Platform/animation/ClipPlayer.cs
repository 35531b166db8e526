namespace Gatefall.Platform.Animation;

/// <summary>
/// The clip player: plays one of its <see cref="Clips"/> at a time, by name. A clip that does not loop stops at its
/// end (end pose applied, end events fired) and its time goes back to 0. <see cref="Play()"/> keeps a time set
/// beforehand, so "set the time, play, sample, stop" poses the object at that time without running.
/// </summary>
/// <remarks>Main thread only. Advanced by the <see cref="AnimationSystem"/> while enabled, active and playing.
/// Track targets and event receivers are resolved when it first becomes active or is first played.</remarks>
public sealed class ClipPlayer : Behaviour, IAnimated
{
    /// <summary>The clips this player knows (content).</summary>
    public List<AnimationClip> Clips = new();

    /// <summary>The default clip (content): <see cref="Play()"/> plays it; it plays on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;

    /// <summary>Advance on real time (runs on while the time scale is 0).</summary>
    public bool IgnoreTimeScale;

    private List<ClipState>? _states;
    private ClipState? _playing;
    private Func<bool>? _stillPlaying;
    private ClipState? _advancing;
    private AnimationClip? _builtClip;
    private int _builtCount = -1;

    int IAnimated.AnimSlot { get; set; } = -1;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying => _playing is not null;

    public bool IsPlayingClip(string name) => _playing?.Name == name;

    /// <summary>The state of a clip by name, or null when the player has no such clip.</summary>
    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in States) if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>The clip states, rebuilt (keeping existing ones) when the content lists change: binding
    /// happens here, on first use after a change, not per frame.</summary>
    private List<ClipState> States
    {
        get
        {
            if (_states is not null && ReferenceEquals(_builtClip, Clip) && _builtCount == Clips.Count) return _states;
            var old = _states;
            _states = new List<ClipState>();
            _builtClip = Clip;
            _builtCount = Clips.Count;
            _stillPlaying ??= () => _advancing is not null && ReferenceEquals(_playing, _advancing) && IsLive;
            var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
            void AddClip(AnimationClip? c)
            {
                if (c is null || !seen.Add(c)) return;
                var existing = old?.Find(s => ReferenceEquals(s.Clip, c));
                _states.Add(existing ?? new ClipState(c, new ClipBinding(c, GameObject)));
            }
            AddClip(Clip);
            foreach (var c in Clips) AddClip(c);
            if (_playing is not null && !_states.Contains(_playing)) _playing = null;
            return _states;
        }
    }

    protected internal override void OnEnable()
    {
        _ = States;
        if (PlayAutomatically && Clip is not null && _playing is null) Play();
        else if (_playing is not null) Register();
    }

    protected internal override void OnDisable()
    {
        GameObject.Runtime?.GetSystem<AnimationSystem>()?.Remove(this);
    }

    private void Register()
    {
        if (IsActiveAndEnabled && GameObject.Runtime is { } rt) AnimationSystem.Of(rt).Add(this);
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the named clip and stops any other; a clip already playing continues. False when unknown.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null)
        {
            Log.Warning($"ClipPlayer on {GameObject.Path}: no clip '{name}'.");
            return false;
        }
        if (ReferenceEquals(_playing, s)) return true;
        if (_playing is not null) _playing.Enabled = false;
        _playing = s;
        s.Enabled = true;
        Register();
        return true;
    }

    /// <summary>Stops every clip and rewinds it to 0 (the pose stays where it is).</summary>
    public void Stop()
    {
        foreach (var s in States) { s.Enabled = false; s.Time = 0f; }
        _playing = null;
        GameObject.Runtime?.GetSystem<AnimationSystem>()?.Remove(this);
    }

    public void Stop(string name)
    {
        if (_playing?.Name == name) Stop();
        else if (this[name] is { } s) s.Time = 0f;
    }

    /// <summary>Applies the pose of the playing clip at its current time, now.</summary>
    public void Sample() => _playing?.Cursor.Sample();

    void IAnimated.Advance(float scaledDelta, float realDelta) => Step(IgnoreTimeScale ? realDelta : scaledDelta);

    /// <summary>Advances the playing clip by <paramref name="seconds"/> (before its speed).</summary>
    public void Step(float seconds)
    {
        var s = _playing;
        if (s is null) return;
        _advancing = s;
        try
        {
            if (!s.Cursor.Advance(seconds * s.Speed, _stillPlaying!)) return;
        }
        finally { _advancing = null; }
        if (!s.Clip.Loop && s.Cursor.Time >= s.Length && ReferenceEquals(_playing, s))
        {
            s.Enabled = false;
            s.Time = 0f;
            _playing = null;
            GameObject.Runtime?.GetSystem<AnimationSystem>()?.Remove(this);
        }
    }
}

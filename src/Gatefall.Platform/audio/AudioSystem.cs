namespace Gatefall.Platform.Audio;

/// <summary>
/// Keeps the clocks of the playing audio sources and drives the backend. At the start of each frame every
/// playing source advances by the frame's real delta times its pitch; a clip that reaches its end stops,
/// a looping one wraps and restarts its voice. After the late hooks, volume and pitch changes (the source's
/// and <see cref="AudioListener.Volume"/>) reach the backend. <see cref="AudioListener.Pause"/> holds every clock and voice.
/// </summary>
/// <remarks>Main thread only. One per runtime: the host installs it with a real backend; a source that plays
/// on a runtime without one gets a silent system (<see cref="NullAudioBackend"/>).</remarks>
public sealed class AudioSystem : IRuntimeSystem, IDisposable
{
    private const double ClockSlack = 1e-6;

    private readonly Runtime _runtime;
    private readonly List<AudioSource> _active = new();
    private int _nextVoice = 1;
    private bool _listenerPaused;

    private AudioSystem(Runtime runtime, IAudioBackend backend)
    {
        _runtime = runtime;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public int Order => 900;

    /// <summary>Sources playing or paused.</summary>
    public int ActiveSources => _active.Count;

    /// <summary>Adds an audio system with <paramref name="backend"/> to <paramref name="runtime"/> (which then owns and disposes it).</summary>
    public static AudioSystem Install(Runtime runtime, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(backend);
        if (runtime.GetSystem<AudioSystem>() is not null) throw new InvalidOperationException("The runtime already has an audio system.");
        return runtime.AddSystem(new AudioSystem(runtime, backend));
    }

    /// <summary>The runtime's audio system, installing a silent one when there is none.</summary>
    public static AudioSystem For(Runtime runtime) =>
        runtime.GetSystem<AudioSystem>() ?? Install(runtime, new NullAudioBackend());

    internal void Begin(AudioSource s)
    {
        if (s.State != AudioPlayState.Stopped) Backend.Stop(s.Voice);
        else _active.Add(s);
        s.System = this;
        s.State = AudioPlayState.Playing;
        s.Position = 0;
        StartVoice(s);
        if (_listenerPaused) Backend.Pause(s.Voice);
    }

    internal void End(AudioSource s)
    {
        if (s.State == AudioPlayState.Stopped) { s.Position = 0; return; }
        Backend.Stop(s.Voice);
        s.State = AudioPlayState.Stopped;
        s.Position = 0;
        _active.Remove(s);
    }

    internal void SetPaused(AudioSource s, bool paused)
    {
        if (paused && s.State == AudioPlayState.Playing)
        {
            s.State = AudioPlayState.Paused;
            Backend.Pause(s.Voice);
        }
        else if (!paused && s.State == AudioPlayState.Paused)
        {
            s.State = AudioPlayState.Playing;
            if (!_listenerPaused) Backend.Resume(s.Voice);
        }
    }

    void IRuntimeSystem.BeginFrame()
    {
        if (AudioListener.Pause != _listenerPaused)
        {
            _listenerPaused = AudioListener.Pause;
            foreach (var s in _active)
                if (s.State == AudioPlayState.Playing)
                {
                    if (_listenerPaused) Backend.Pause(s.Voice);
                    else Backend.Resume(s.Voice);
                }
        }
        if (_listenerPaused) return;

        double dt = _runtime.Time.UnscaledDeltaTime;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            var s = _active[i];
            if (s.State != AudioPlayState.Playing) continue;
            s.Position += dt * s.Pitch;
            double length = s.Clip?.LengthSeconds ?? 0;
            // Frame deltas arrive as floats; a microsecond of slack keeps ten 0.1 s frames equal to one second.
            if (s.Position < length - ClockSlack) continue;
            if (s.Loop && length > ClockSlack)
            {
                s.Position = Math.Max(0, s.Position - length) % length;
                Backend.Stop(s.Voice);
                StartVoice(s);
            }
            else End(s);
        }
    }

    void IRuntimeSystem.LateUpdate()
    {
        float master = AudioListener.Volume;
        foreach (var s in _active) Push(s, master);
    }

    private void StartVoice(AudioSource s)
    {
        s.Voice = _nextVoice++;
        s.PushedVolume = Effective(s, AudioListener.Volume);
        s.PushedPitch = s.Pitch;
        Backend.Start(s.Voice, s.Clip!, s.PushedVolume, s.PushedPitch);
    }

    private void Push(AudioSource s, float master)
    {
        float v = Effective(s, master);
        if (v != s.PushedVolume) { s.PushedVolume = v; Backend.SetVolume(s.Voice, v); }
        if (s.Pitch != s.PushedPitch) { s.PushedPitch = s.Pitch; Backend.SetPitch(s.Voice, s.Pitch); }
    }

    private static float Effective(AudioSource s, float master) => s.Mute ? 0f : s.Volume * master;

    public void Dispose()
    {
        foreach (var s in _active)
        {
            Backend.Stop(s.Voice);
            s.State = AudioPlayState.Stopped;
            s.System = null;
        }
        _active.Clear();
        Backend.Dispose();
    }
}

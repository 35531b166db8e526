using Gatefall.Platform.Audio;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>Playback timing on the silent backend.</summary>
public sealed class AudioPlaybackTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly RecordingBackend _backend = new();

    public AudioPlaybackTests() => AudioSystem.Install(_rt, _backend);

    public void Dispose() => _rt.Dispose();

    /// <summary>The silent backend's bookkeeping plus a log of calls, so tests see what a real backend would be told.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly NullAudioBackend Inner = new();
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, float> Volume = new();
        public void Start(int voice, AudioClip clip, float volume, float pitch) { Inner.Start(voice, clip, volume, pitch); Volume[voice] = volume; Calls.Add($"start {clip.Name}"); }
        public void Stop(int voice) { Inner.Stop(voice); Calls.Add("stop"); }
        public void Pause(int voice) => Calls.Add("pause");
        public void Resume(int voice) => Calls.Add("resume");
        public void SetVolume(int voice, float volume) => Volume[voice] = volume;
        public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {pitch}");
        public void Dispose() => Inner.Dispose();
    }

    private AudioSource Source(float clipSeconds, bool loop = false, float pitch = 1f)
    {
        var go = new GameObject("Speaker");
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = AudioClip.CreateSilent("beep", clipSeconds);
        s.Loop = loop;
        s.Pitch = pitch;
        return s;
    }

    /// <summary>Frames of <paramref name="dt"/> until the source stops; -1 when it is still playing after <paramref name="max"/>.</summary>
    private int FramesUntilStopped(AudioSource s, float dt, int max = 1000)
    {
        for (int f = 1; f <= max; f++)
        {
            _rt.Frame(dt);
            if (!s.IsPlaying) return f;
        }
        return -1;
    }

    public static TheoryData<string, float, float, float, int> Durations => new()
    {
        // name, clip seconds, pitch, frame delta, frames until it reports stopped
        { "one second at 0.1 s frames", 1f, 1f, 0.1f, 10 },
        { "half a second at 60 fps", 0.5f, 1f, 1f / 60, 30 },
        { "double pitch halves the time", 1f, 2f, 0.1f, 5 },
        { "half pitch doubles it", 0.5f, 0.5f, 0.1f, 10 },
        { "a frame longer than the clip", 0.2f, 1f, 0.5f, 1 },
        { "an empty clip ends on the next frame", 0f, 1f, 0.1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void A_clip_plays_for_its_length_in_real_time(string name, float seconds, float pitch, float dt, int expectedFrames)
    {
        var s = Source(seconds, pitch: pitch);
        s.Play();
        Assert.True(s.IsPlaying, name);
        Assert.Equal(expectedFrames, FramesUntilStopped(s, dt));
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, _backend.Inner.ActiveVoices);
    }

    [Fact]
    public void Time_scale_zero_does_not_hold_sound()
    {
        _rt.Time.TimeScale = 0f;
        var s = Source(0.3f);
        s.Play();
        Assert.Equal(3, FramesUntilStopped(s, 0.1f));
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_time()
    {
        var s = Source(0.5f, loop: true);
        s.Play();
        _rt.RunFrames(7, 0.1f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 4);
        Assert.Equal(["start beep", "stop", "start beep"], _backend.Calls);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, _backend.Inner.ActiveVoices);
    }

    [Fact]
    public void Pause_holds_the_clock_and_unpause_continues()
    {
        var s = Source(1f);
        s.Play();
        _rt.RunFrames(4, 0.1f);
        s.Pause();
        Assert.False(s.IsPlaying);
        _rt.RunFrames(20, 0.1f);
        Assert.Equal(0.4f, s.Time, 4);
        s.UnPause();
        Assert.Equal(6, FramesUntilStopped(s, 0.1f));
        Assert.Equal(["start beep", "pause", "resume", "stop"], _backend.Calls);
    }

    [Fact]
    public void Playing_again_restarts_from_the_beginning()
    {
        var s = Source(1f);
        s.Play();
        _rt.RunFrames(8, 0.1f);
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(10, FramesUntilStopped(s, 0.1f));
        Assert.Equal(0, _rt.GetSystem<AudioSystem>()!.ActiveSources);
        Assert.Equal(["start beep", "stop", "start beep", "stop"], _backend.Calls);
    }

    [Fact]
    public void Listener_pause_holds_every_source()
    {
        var s = Source(0.3f);
        s.Play();
        _rt.Frame(0.1f);
        AudioListener.Pause = true;
        _rt.RunFrames(10, 0.1f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.1f, s.Time, 4);
        AudioListener.Pause = false;
        Assert.Equal(2, FramesUntilStopped(s, 0.1f));
        Assert.Contains("pause", _backend.Calls);
        Assert.Contains("resume", _backend.Calls);
    }

    public static TheoryData<float, bool, float, float> Volumes => new()
    {
        // listener, mute, source, heard
        { 1f, false, 0.5f, 0.5f },
        { 0f, false, 1f, 0f },
        { 0.5f, false, 0.5f, 0.25f },
        { 1f, true, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_backend_hears_source_times_listener_volume(float listener, bool mute, float volume, float heard)
    {
        var s = Source(5f);
        s.Play();
        AudioListener.Volume = listener;
        s.Mute = mute;
        s.Volume = volume;
        _rt.Frame(0.01f);
        Assert.Equal(heard, _backend.Volume.Values.Single(), 5);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_disabling_stops()
    {
        var go = new GameObject("Speaker");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = AudioClip.CreateSilent("tick", 1f);
        Assert.False(s.IsPlaying);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, _backend.Inner.ActiveVoices);
    }

    [Fact]
    public void Destroying_a_playing_source_frees_its_voice()
    {
        var s = Source(2f, loop: true);
        s.Play();
        GameObject.Destroy(s.GameObject);
        _rt.Frame(0.1f);
        Assert.Equal(0, _backend.Inner.ActiveVoices);
        Assert.Equal(0, _rt.GetSystem<AudioSystem>()!.ActiveSources);
    }

    [Fact]
    public void A_clone_of_a_source_keeps_its_settings_but_not_its_playback()
    {
        var s = Source(1f, loop: true, pitch: 1.5f);
        s.Volume = 0.3f;
        s.Play();
        var copy = GameObject.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        Assert.Equal((s.Clip, true, 1.5f, 0.3f, false), (copy.Clip, copy.Loop, copy.Pitch, copy.Volume, copy.PlayOnAwake));
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_play_does_nothing()
    {
        var s = Source(1f);
        s.Clip = null;
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Empty(_backend.Calls);
    }

    [Fact]
    public void A_runtime_without_an_audio_system_gets_a_silent_one()
    {
        using var rt = new Runtime(new ManualClock());
        var go = new GameObject("x");
        var s = go.AddComponent<AudioSource>();
        s.Clip = AudioClip.CreateSilent("c", 0.2f);
        s.Play();
        Assert.IsType<NullAudioBackend>(rt.RequireSystem<AudioSystem>().Backend);
        rt.Frame(0.1f);
        Assert.True(s.IsPlaying);
        rt.Frame(0.1f);
        Assert.False(s.IsPlaying);
    }
}

namespace Gatefall.Platform.Audio;

/// <summary>
/// Plays one clip at a time on its object. Playback runs in real time (the time scale does not slow it),
/// advanced by the runtime's <see cref="AudioSystem"/> at the start of each frame; a clip of length L
/// started in one frame reports <see cref="IsPlaying"/> until the frame in which L seconds of real time have passed.
/// </summary>
/// <remarks>
/// With <see cref="PlayOnAwake"/> set the source plays its clip whenever it becomes enabled; disabling,
/// deactivating or destroying it stops it. A disabled source does not play. Main thread only.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    [ContentField] private AudioClip? _clip;
    [ContentField] private float _volume = 1f;
    [ContentField] private float _pitch = 1f;
    [ContentField] private bool _loop;
    [ContentField] private bool _mute;
    [ContentField] private bool _playOnAwake = true;

    internal AudioPlayState State;
    internal double Position;
    internal int Voice;
    internal AudioSystem? System;
    internal float PushedVolume = -1f, PushedPitch = float.NaN;

    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>Volume in [0, 1] (clamped); multiplied by <see cref="AudioListener.Volume"/>.</summary>
    public float Volume { get => _volume; set { if (!float.IsNaN(value)) _volume = Math.Clamp(value, 0f, 1f); } }

    /// <summary>Playback speed in [0, 3] (clamped): 2 plays twice as fast and ends in half the time.</summary>
    public float Pitch { get => _pitch; set { if (!float.IsNaN(value)) _pitch = Math.Clamp(value, 0f, 3f); } }

    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>A muted source plays on (and ends on time) without sound.</summary>
    public bool Mute { get => _mute; set => _mute = value; }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never for a loop), <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool IsPlaying => State == AudioPlayState.Playing;

    /// <summary>Seconds into the clip. Setting it moves the playback clock (clamped to the clip); the sound itself restarts from its beginning on backends that cannot seek.</summary>
    public float Time
    {
        get => (float)Position;
        set
        {
            if (float.IsNaN(value)) return;
            Position = Math.Clamp(value, 0f, _clip?.Length ?? 0f);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it when already playing). Does nothing without a clip
    /// or on a source that is disabled or on an inactive object.</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Debug($"{this}: a disabled audio source cannot play '{_clip.Name}'.");
            return;
        }
        var system = AudioSystem.For(GameObject.Runtime ?? throw new InvalidOperationException("Audio needs a live object."));
        system.Begin(this);
    }

    /// <summary>Stops playback and rewinds to the start.</summary>
    public void Stop() => System?.End(this);

    /// <summary>Holds playback where it is; <see cref="UnPause"/> continues it.</summary>
    public void Pause() => System?.SetPaused(this, true);

    public void UnPause() => System?.SetPaused(this, false);

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}

internal enum AudioPlayState { Stopped, Playing, Paused }

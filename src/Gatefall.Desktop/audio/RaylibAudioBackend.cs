using Gatefall.Platform;
using Gatefall.Platform.Audio;
using Raylib_cs;

namespace Gatefall.Desktop.Audio;

/// <summary>
/// Plays voices through raylib's audio device. Each clip is decoded once into a sound; every voice is an
/// alias of it, so one clip can sound several times at once. Create it with <see cref="Create"/>, which
/// falls back to the silent backend when there is no audio device.
/// </summary>
/// <remarks>Main thread only (raylib's audio calls are not made thread-safe here). Disposing closes the device.</remarks>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _voices = new();

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; without one (a headless machine, no sound server) returns a <see cref="NullAudioBackend"/>.</summary>
    public static IAudioBackend Create()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Warning("No audio device: the game runs silent.");
        return new NullAudioBackend();
    }

    public void Start(int voice, AudioClip clip, float volume, float pitch)
    {
        // An alias of an invalid sound takes the process down, so only valid sounds are ever aliased.
        if (SoundOf(clip) is not { } sound) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        _voices[voice] = alias;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var alias)) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var a)) Raylib.PauseSound(a); }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var a)) Raylib.ResumeSound(a); }
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var a)) Raylib.SetSoundVolume(a, volume); }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var a)) Raylib.SetSoundPitch(a, pitch); }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known)) return known;
        Sound? result = null;
        var wave = Raylib.LoadWaveFromMemory(clip.FileType, clip.Data.ToArray());
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound)) result = sound;
            else Log.Warning($"Sound '{clip.Name}' could not be loaded into the audio device.");
        }
        else Log.Warning($"Sound '{clip.Name}' could not be decoded.");
        Raylib.UnloadWave(wave);
        _sounds[clip] = result;
        return result;
    }

    public void Dispose()
    {
        foreach (var a in _voices.Values)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

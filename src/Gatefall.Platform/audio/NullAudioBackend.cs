namespace Gatefall.Platform.Audio;

/// <summary>A backend that makes no sound: headless runs, tests, and machines without an audio device.
/// Sources still play for their clip's length, because the audio system keeps their clocks.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _voices = new();

    /// <summary>Voices started and not yet stopped.</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>Voices started since creation.</summary>
    public int StartedVoices { get; private set; }

    public void Start(int voice, AudioClip clip, float volume, float pitch) { _voices.Add(voice); StartedVoices++; }
    public void Stop(int voice) => _voices.Remove(voice);
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Dispose() => _voices.Clear();
}

namespace Gatefall.Platform.Audio;

/// <summary>
/// What makes the sound. The platform's <see cref="AudioSystem"/> keeps each source's clock (real time,
/// from the runtime) and decides when a clip ends or loops; a backend only starts, stops, pauses and
/// shapes voices, so every backend — the silent one included — reports the same playing state.
/// </summary>
/// <remarks>Main thread only. Voice ids are unique for the life of the backend.</remarks>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> on a new voice from its beginning.</summary>
    void Start(int voice, AudioClip clip, float volume, float pitch);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
}

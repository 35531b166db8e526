namespace Gatefall.Framework;

/// <summary>A clip animation player as the framework helpers drive it.</summary>
public interface IClipAnimation
{
    bool Enabled { get; set; }

    /// <summary>The name of the player's default clip; null when it has none.</summary>
    string? DefaultClip { get; }

    /// <summary>Moves the named clip to fraction <paramref name="normalizedTime"/> of its length.</summary>
    void SetNormalizedTime(string clip, float normalizedTime);

    void Play();
    void Play(string clip);

    /// <summary>Applies the pose of the current times to the object now.</summary>
    void Sample();

    void Stop();
}

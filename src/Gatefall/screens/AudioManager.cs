using Gatefall.Platform;
using Gatefall.Platform.Audio;

namespace Gatefall.Screens;

/// <summary>Sound effects by clip name, played on a small pool of reusable audio sources.</summary>
/// <remarks>Main thread only. Lives in the game scene and does not survive a scene load.</remarks>
public sealed partial class AudioManager : Behaviour
{
    /// <summary>The live sound service, or null.</summary>
    public static AudioManager? Instance { get; private set; }

    /// <summary>Plays the named clip once at the origin; a missing clip plays nothing.</summary>
    public void PlaySound(string clipName, float volume) { }
}

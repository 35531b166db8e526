using Gatefall.Platform;

namespace Gatefall.Desktop.Host;

/// <summary>Turns the window's minimised state, read every frame, into one paused or resumed notice per change.</summary>
public sealed class PauseTracker
{
    public bool Paused { get; private set; }

    /// <returns>True when the state changed and the runtime was told.</returns>
    public bool Update(Runtime runtime, bool minimised)
    {
        if (minimised == Paused) return false;
        Paused = minimised;
        runtime.SetApplicationPaused(minimised);
        return true;
    }
}

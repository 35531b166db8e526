using Gatefall.Platform;

namespace Gatefall.Desktop.Host;

/// <summary>
/// The game loop with no window, GPU or audio device: fixed 1/60 s frames on a manual clock,
/// for a number of frames or until <see cref="RequestQuit"/>.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;
    private bool _quit;

    /// <summary>Stops the loop after the current frame.</summary>
    public void RequestQuit() => _quit = true;

    /// <param name="maxFrames">Frames to run; null runs until quit.</param>
    public int Run(HostSettings settings, Action<Runtime>? afterFrame = null)
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        Platform.Device.Screen.SetSize(settings.Width, settings.Height);
        if (!SceneOpener.Open(runtime, settings.Scene)) return 1;
        int frames = 0;
        while (!_quit && (settings.Frames is not { } max || frames < max))
        {
            clock.Advance(FrameSeconds);
            runtime.Frame();
            afterFrame?.Invoke(runtime);
            frames++;
        }
        return 0;
    }
}

using Gatefall.Platform;
using Gatefall.Platform.Audio;

namespace Gatefall.Desktop.Host;

/// <summary>
/// The game loop with no window, GPU or audio device: fixed 1/60 s frames on a manual clock, wired like the
/// window (<see cref="HostSession"/>) with the silent audio backend and no input unless scripted, for a number
/// of frames or until <see cref="RequestQuit"/> (Ctrl+C and SIGTERM ask for it too).
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Logged once the first frame of a run without a frame count has run: from then on a quit signal
    /// ends the run cleanly, and whoever started the process (a user, a script, a test) knows it is under way.</summary>
    public const string RunningMessage = "Running headless until Ctrl+C or SIGTERM";
    private volatile bool _quit;

    /// <summary>Stops the loop after the current frame. Safe from any thread.</summary>
    public void RequestQuit() => _quit = true;

    /// <param name="settings">The run's options from the command line: scene, frame count, input script, recording.</param>
    /// <param name="afterFrame">Called after every frame with the runtime and the session (tests, tools).</param>
    /// <returns>Process exit code.</returns>
    public int Run(HostSettings settings, Action<Runtime, HostSession>? afterFrame = null)
    {
        var clock = new ManualClock();
        using var runtime = new Runtime(clock);
        // The screen belongs to this runtime, so nothing needs putting back afterwards.
        Platform.Device.Screen.SetSize(settings.Width, settings.Height);
        using var signals = new QuitSignals(RequestQuit);
        var session = HostSession.Start(runtime, settings, deviceInput: null, new NullAudioBackend());
        if (session is null) return 1;
        try
        {
            int frames = 0;
            while (!_quit && (settings.Frames is not { } max || frames < max))
            {
                clock.Advance(FrameSeconds);
                runtime.Frame();
                afterFrame?.Invoke(runtime, session);
                if (++frames == 1 && settings.Frames is null) Log.Info(RunningMessage);
            }
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session.Finish() ? 0 : 1;
    }
}

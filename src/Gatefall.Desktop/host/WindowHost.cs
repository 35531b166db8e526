using System.Numerics;
using Gatefall.Desktop.Audio;
using Gatefall.Desktop.Input;
using Gatefall.Desktop.Render;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using Raylib_cs;
using Screen = Gatefall.Platform.Device.Screen;

namespace Gatefall.Desktop.Host;

/// <summary>
/// The desktop window: opens a resizable, high-DPI, vsynced 60 fps window titled "Gatefall", runs one
/// runtime frame per drawn frame on real time, draws the scene and then the overlays (the interface, the F3 debug view).
/// The run is wired by <see cref="HostSession"/>: the real mouse and keyboard (or a script), raylib audio, the store.
/// F11 toggles borderless fullscreen; minimising pauses the application (the paused hook), restoring resumes it.
/// </summary>
/// <remarks>Main thread only; one window per process.</remarks>
public sealed class WindowHost
{
    public const string Title = "Gatefall";
    private volatile bool _quit;

    /// <summary>Milliseconds the last frame spent in the simulation and game logic, drawing the scene, drawing the
    /// interface and overlays, and presenting; read it from the after-frame callback.</summary>
    public readonly record struct FrameTimes(double Simulate, double Scene, double Interface, double Present);

    /// <summary>Times of the frame just presented.</summary>
    public FrameTimes LastFrame { get; private set; }

    /// <summary>Ends the loop after the current frame, as the close button does; any thread.</summary>
    public void RequestQuit() => _quit = true;

    /// <summary>Runs until the window closes or the frame budget is spent; writes the screenshot if asked.</summary>
    /// <returns>Process exit code.</returns>
    public int Run(HostSettings settings, Action<Runtime, SceneRenderer>? afterFrame = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (!settings.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is a display available? try --headless).");
            return 1;
        }
        // The user cannot drag the window below the smallest size --size accepts.
        Raylib.SetWindowMinSize(HostSettings.MinWidth, HostSettings.MinHeight);
        Raylib.SetTargetFPS(settings.Uncapped ? 0 : 60);
        Raylib.SetExitKey(KeyboardKey.Null);
        int code = 0;
        try
        {
            code = Loop(settings, afterFrame);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return code;
    }

    private int Loop(HostSettings settings, Action<Runtime, SceneRenderer>? afterFrame)
    {
        using var runtime = new Runtime(new StopwatchClock());
        using var renderer = new SceneRenderer(settings.MeshDetail);
        UpdateScreenSize();
        var session = HostSession.Start(runtime, settings, new RaylibInputSource(), RaylibAudioBackend.Create());
        if (session is null) return 1;
        // In the window the player closes full-screen ads; headless, the simulator's viewer does.
        Platform.Ads.AdSimulator.For(runtime).AutoView = false;
        using var signals = new QuitSignals(() => _quit = true);
        try
        {
            int code = Frames(runtime, session, renderer, settings, afterFrame);
            return session.Finish() ? code : 1;
        }
        finally
        {
            session.Dispose();
        }
    }

    private int Frames(Runtime runtime, HostSession session, SceneRenderer renderer, HostSettings settings, Action<Runtime, SceneRenderer>? afterFrame)
    {
        var overlays = HostOverlays.Discover();
        // The interface needs the runtime, so it is not among the discovered overlays; all are disposed below.
        var ui = new UI.UiOverlay(runtime);
        overlays.Add(ui);
        overlays.Add(new InsetViews(renderer, RenderScene.For(runtime), ui.Order + 1));
        overlays.Sort((a, b) => a.Order.CompareTo(b.Order));
        try
        {
            var scene = RenderScene.For(runtime);
            using var nudge = new HapticNudge(Raylib.GetTime);
            int frames = 0;
            // The close button, like Ctrl+C or SIGTERM, ends the loop; the session then saves and closes everything.
            while (!_quit && !Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                session.UpdatePaused(Raylib.IsWindowMinimized());
                UpdateScreenSize();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (settings.FrameSeconds is { } fs) runtime.Frame(fs);
                else runtime.Frame();
                Ads.AdPreviewKeys.Update(runtime);
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

                Raylib.BeginDrawing();
                session.ViewOffset = nudge.WorldOffset(HapticNudge.GameViewHeight);
                renderer.CameraOffset = session.ViewOffset;
                renderer.Draw(scene);
                // Flush the scene's batch so its cost is not counted with the interface drawn after it.
                Rlgl.DrawRenderBatchActive();
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                foreach (var o in overlays) o.Draw(w, h);
                Rlgl.DrawRenderBatchActive();
                long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
                frames++;
                bool last = settings.Frames is { } max && frames >= max;
                // Read back before the buffers swap: after it the back buffer holds nothing defined.
                bool saved = !last || settings.ScreenshotPath is not { } path || SaveScreenshot(path);
                Raylib.EndDrawing();
                long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
                double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                LastFrame = new FrameTimes((t1 - t0) * ms, (t2 - t1) * ms, (t3 - t2) * ms, (t4 - t3) * ms);
                afterFrame?.Invoke(runtime, renderer);
                if (last) return saved ? 0 : 1;
            }
            return 0;
        }
        finally
        {
            foreach (var o in overlays) (o as IDisposable)?.Dispose();
        }
    }

    private static void UpdateScreenSize()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) Screen.SetSize(w, h);
        // The ad banner strip's height follows the display's scale, as a phone's SDK reports points to pixels.
        Screen.DpiScale = Raylib.GetWindowScaleDPI().Y;
    }

    /// <summary>Reads back the last presented frame and writes it as PNG.</summary>
    private static bool SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Flush the 2D batch first, or the interface drawn this frame is missing from the shot.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"Could not write the screenshot to {path}.");
                return false;
            }
            Console.WriteLine($"Screenshot {image.Width}x{image.Height} written to {path}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

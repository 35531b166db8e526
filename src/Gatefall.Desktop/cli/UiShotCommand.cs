/*
 * Plays an interface scene in a real window for a fixed number of frames and saves the last one as
 * PNG. The action checks size, frame count and input script first, returning 2 before a window
 * appears. Run then opens the window, sets up a runtime with scripted input and an event system,
 * builds the demo or icon sheet, and steps and draws it frame by frame. It returns 3 when no
 * window opens and 1 when the PNG cannot be written.
 */
using System.CommandLine;
using Gatefall.Desktop.Host;
using Gatefall.Desktop.UI;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using Gatefall.Platform.UI;
using Raylib_cs;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall ui-shot --out FILE.png [--size WxH] [--frames N] [--input FILE] [--scene demo|icons]`: opens a window, runs the
/// interface demo (or the sheet of built-in icons) for N frames (scripted input optional) and saves what the window shows.
/// </summary>
public sealed class UiShotCommand : ICliCommand
{
    public int Order => 210;

    public Command Build()
    {
        var outOpt = new Option<FileInfo>("--out") { Description = "PNG file to write.", Required = true };
        var sizeOpt = new Option<string>("--size") { Description = "Window size WxH in pixels.", DefaultValueFactory = _ => "540x960" };
        var framesOpt = new Option<int>("--frames") { Description = "Frames to run before the capture.", DefaultValueFactory = _ => 10 };
        var inputOpt = new Option<FileInfo?>("--input") { Description = "Input script (JSON) to play." };
        var sceneOpt = new Option<string>("--scene") { Description = "demo (default) or icons.", DefaultValueFactory = _ => "demo" };
        sceneOpt.AcceptOnlyFromAmong("demo", "icons");
        var cmd = new Command("ui-shot", "Render the interface demo in a window and save a screenshot.");
        cmd.Options.Add(outOpt);
        cmd.Options.Add(sizeOpt);
        cmd.Options.Add(framesOpt);
        cmd.Options.Add(inputOpt);
        cmd.Options.Add(sceneOpt);
        cmd.SetAction(parse =>
        {
            if (!HostSettings.TryParseWindowSize(parse.GetValue(sizeOpt)!, out int w, out int h, out var sizeError))
            {
                Console.Error.WriteLine(sizeError);
                return 2;
            }
            int frames = parse.GetValue(framesOpt);
            // The capture happens on the frame whose number equals this count, so with 0 the loop
            // would not run and nothing would be saved.
            if (frames < 1) { Console.Error.WriteLine("--frames must be at least 1."); return 2; }
            if (!HostSettings.TryLoadInput(parse.GetValue(inputOpt)?.FullName, out var script, out var error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            // Without --input the script is null, and an empty one takes its place so that the
            // input source always has a script to play.
            return Run(parse.GetValue(outOpt)!.FullName, w, h, frames, script ?? new InputScript(), parse.GetValue(sceneOpt) == "icons");
        });
        return cmd;
    }

    private static int Run(string outPath, int w, int h, int frames, InputScript script, bool icons)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Gatefall UI");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("Could not open a window (is a display available?)."); return 3; }
        try
        {
            using var rt = new Runtime(new ManualClock());
            // Takes the size the window really renders at, which display scaling can make
            // different from the requested one. The overlay and the final message use this size
            // too.
            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            rt.AddSystem(new InputSystem(rt, new ScriptedInputSource(script)));
            rt.AddSystem(new EventSystem(rt));
            if (icons) UiDemo.BuildIconSheet(); else UiDemo.Build();
            using var overlay = new UiOverlay(rt);
            bool saved = false;
            // Counts from 1 so that the last pass has i == frames. Each pass advances the game by
            // a fixed 1/60 s, whatever the real speed: the default 10 frames always cover 1/6 s of
            // game time.
            for (int i = 1; i <= frames; i++)
            {
                rt.Frame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(34, 40, 66, 255));
                overlay.Draw(Screen.Width, Screen.Height);
                if (i == frames)
                {
                    // raylib collects draw calls in a batch; without this flush the latest ones
                    // could be missing from the pixels read back. The read also has to come before
                    // EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    var img = Raylib.LoadImageFromScreen();
                    saved = Raylib.ExportImage(img, outPath);
                    Raylib.UnloadImage(img);
                }
                Raylib.EndDrawing();
            }
            // At least one frame has run by now, so false here means that ExportImage failed.
            if (!saved) { Console.Error.WriteLine($"Could not write {outPath}."); return 1; }
            Console.WriteLine($"wrote {outPath} ({Screen.Width}x{Screen.Height})");
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }
}

using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.UI;
using Gatefall.Platform;
using Gatefall.Platform.Input;
using Gatefall.Platform.UI;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench ui [--frames N]`: headless cost of the interface per frame on the demo scene while
/// a finger drags the level list up and down: the event system's step (raycast, events, scrolling) and
/// the draw-list walk the overlay does. Goal: both well under 0.5 ms per frame.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public Command Build()
    {
        var framesOpt = new Option<int>("--frames") { Description = "Frames to measure.", DefaultValueFactory = _ => 5000 };
        var cmd = new Command("ui", "Interface event handling and draw-list cost per frame (headless).");
        cmd.Options.Add(framesOpt);
        cmd.SetAction(parse =>
        {
            int frames = Math.Max(100, parse.GetValue(framesOpt));
            var (step, walk, alloc) = Measure(frames);
            Console.WriteLine($"ui: {frames} frames; frame with events {step * 1000:F1} us; draw-list walk {walk * 1000:F1} us; {alloc:F0} B allocated per frame");
            return 0;
        });
        return cmd;
    }

    public static (double StepMs, double WalkMs, double BytesPerFrame) Measure(int frames)
    {
        var script = new InputScript();
        var source = new ScriptedInputSource(script);
        using var rt = new Runtime(new ManualClock());
        rt.AddSystem(new InputSystem(rt, source));
        rt.AddSystem(new EventSystem(rt));
        var parts = UiDemo.Build(new SpriteLibrary());
        var list = parts.Levels.GetComponent<RectTransform>()!.screenRect.Center;
        for (int f = 1; f + 62 < frames + 60; f += 62)
        {
            script.Drag(f, (list.X, list.Y - 60), (list.X, list.Y + 60), 30);
            script.Drag(f + 31, (list.X, list.Y + 60), (list.X, list.Y - 60), 30);
        }
        var items = new List<UiDrawItem>();
        for (int i = 0; i < 60; i++) { rt.Frame(1f / 60f); UiTraversal.Collect(rt, items); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        double step = sw.Elapsed.TotalMilliseconds / frames;
        sw.Restart();
        for (int i = 0; i < frames; i++) UiTraversal.Collect(rt, items);
        double walk = sw.Elapsed.TotalMilliseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * frames);
        return (step, walk, bytes);
    }
}

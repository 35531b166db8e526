/*
 * Runs the ui-shot command with scripted clicks and tests the colours in the PNG it writes.
 * MeasureLayout goes first, since its rectangles give both the click points and the areas to
 * sample. The script is saved as JSON, RunShot waits for the child to finish, and only then is the
 * picture loaded. Layout rectangles have y going up while image rows go down, and Pixel is the one
 * place that converts between them.
 */
using System.Diagnostics;
using System.Numerics;
using Gatefall.Desktop.UI;
using Gatefall.Platform;
using Gatefall.Platform.Input;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;
using Raylib_cs;
using PColor = Gatefall.Platform.Color;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// Renders the interface demo in a real window (a child process, so no other test shares its GL
/// context) after a scripted session, and checks what a player would see.
/// </summary>
public sealed class UiDrawTests
{
    /// <summary>
    /// The measured canvas, the --size argument and the flip in Pixel all use these values; if they
    /// differed, clicks and samples would miss their targets.
    /// </summary>
    private const int W = 540, H = 960;
    private static readonly (byte R, byte G, byte B) Background = (34, 40, 66);

    private sealed record Layout(Rect Play, Rect Sound, Rect Vibration, Rect Levels);

    /// <summary>Where the elements land, from the same demo built headless at the same size.</summary>
    private static Layout MeasureLayout()
    {
        using var rt = new Runtime(new ManualClock());
        var parts = UiDemo.Build(new SpriteLibrary());
        // There is no window to take a size from here, so the canvas is given one before any
        // rectangle is read.
        parts.Canvas.pixelSizeOverride = new Vector2(W, H);
        Rect Of(string name) => rt.Find(name)!.GetComponent<RectTransform>()!.screenRect;
        return new Layout(Of("BtnPlay"), Of("ToggleSound"), Of("ToggleVibration"), Of("LevelList"));
    }

    [WindowDisplayFact]
    public void Demo_renders_button_label_toggles_and_clipped_list_after_scripted_clicks()
    {
        var layout = MeasureLayout();
        // The second click starts at frame 8, after the first has been held for 2 frames from
        // frame 3. Everything is over by frame 12 of the 30, which leaves frames for the result to
        // be drawn.
        var script = new InputScript()
            .Click(3, layout.Sound.Center.X, layout.Sound.Center.Y, holdFrames: 2)
            .Click(8, layout.Vibration.Center.X, layout.Vibration.Center.Y, holdFrames: 2);
        // Takes the pointer off the vibration toggle, so that a hover state cannot alter the
        // colours sampled there.
        script.Events.Add(InputEvent.Move(12, 5, 5));

        var dir = Directory.CreateTempSubdirectory("gatefall-uidraw");
        try
        {
            var input = Path.Combine(dir.FullName, "input.json");
            var shot = Path.Combine(dir.FullName, "shot.png");
            script.Save(input);
            RunShot(shot, input, frames: 30);

            // Raylib keeps the pixels in native memory that the garbage collector does not free,
            // hence the unload in the finally block.
            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((W, H), (img.Width, img.Height));
                var accent = UiDemo.Accent.ToBytes();

                // The PLAY button: its own colour left of the label, the white label in the middle.
                var play = layout.Play;
                AssertNear(accent, Pixel(img, play.X + play.Width * 0.12f, play.Center.Y), "button body");
                // Only nearly white pixels count, so letter edges blended with the button colour
                // are left out.
                int white = Count(img, play, c => c.R > 235 && c.G > 235 && c.B > 235);
                Assert.True(white > 200, $"label pixels on the button: {white}");

                // Sound was on and was clicked off; vibration was off and was clicked on.
                Assert.True(Count(img, layout.Sound, c => Near(c, accent)) < 5, "sound check mark still shown");
                // Off allows fewer than 5 accent pixels and on needs more than 100, so a few
                // chance matches cannot decide either check.
                Assert.True(Count(img, layout.Vibration, c => Near(c, accent)) > 100, "vibration check mark not shown");

                // Below the scroll view the clipped rows of the list must not show.
                var below = Pixel(img, layout.Levels.X + 90, layout.Levels.Y - 20);
                // With y going up, subtracting 20 from the list's Y gives a point below its lower
                // edge.
                AssertNear(Background, below, "background under the list");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { dir.Delete(true); }
    }

    private static void RunShot(string outPath, string inputPath, int frames)
    {
        var dll = typeof(UiOverlay).Assembly.Location;
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on; without it, dotnet
        // is looked up on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host, [dll, "ui-shot", "--out", outPath, "--size", $"{W}x{H}", "--frames", frames.ToString(), "--input", inputPath])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. If nobody drained them, a full pipe would
        // block the child and the wait below would time out.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // Kill(true) also ends processes the child has started. Assert.Fail throws, so ExitCode is
        // never read from a run that timed out.
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("ui-shot did not finish in 120 s"); }
        Assert.True(p.ExitCode == 0, $"ui-shot exited {p.ExitCode}: {stdout.Result} {stderr.Result}");
    }

    /// <summary>Pixel at a point given bottom-left, y up.</summary>
    private static (byte R, byte G, byte B) Pixel(Raylib_cs.Image img, float x, float y)
    {
        // Flips the row: with H = 960, y = 0 reads row 959 and y = 959 reads row 0. Fractions are
        // cut off, and y has to stay below 960 or the row becomes negative.
        var c = Raylib.GetImageColor(img, (int)x, H - 1 - (int)y);
        return (c.R, c.G, c.B);
    }

    /// <summary>
    /// Leaves out the outermost pixels, where the element may blend with what lies behind it. A
    /// rectangle from Y 100 to 140 is scanned over rows 101 to 138.
    /// </summary>
    private static int Count(Raylib_cs.Image img, Rect r, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y + 1; y < (int)r.YMax - 1; y++)
        for (int x = (int)r.X + 1; x < (int)r.XMax - 1; x++)
            if (match(Pixel(img, x, y))) n++;
        return n;
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B, byte A) b) => Near(a, (b.R, b.G, b.B));

    /// <summary>
    /// Each channel may differ by up to 10, so an expected 34 accepts 24 to 44; one channel outside
    /// that range is enough to fail.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 10 && Math.Abs(a.G - b.G) <= 10 && Math.Abs(a.B - b.B) <= 10;

    private static void AssertNear((byte R, byte G, byte B, byte A) expected, (byte R, byte G, byte B) actual, string what) =>
        AssertNear((expected.R, expected.G, expected.B), actual, what);

    private static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Near(actual, expected), $"{what}: expected {expected}, got {actual}");
}

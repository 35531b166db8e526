/*
 * Starts the game as a separate process with the screenshot command, then checks the exit code,
 * the output text and the PNG it wrote. Images are judged by size and variety of colour, and the
 * demo's also by the pixel where a headless copy of the scene projects its marker. Refused options
 * must give a non-zero code, name the option and leave no file. Files go to a temporary folder
 * made for each test instance and deleted in Dispose.
 */
using System.Diagnostics;
using Gatefall.Desktop.Host;
using Gatefall.Desktop.Render;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;
using Raylib_cs;

namespace Gatefall.Tests.Behaviour;

/// <summary>Runs the real window in a child process (one window per process) and reads the PNG back.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-shot-").FullName;

    public void Dispose()
    {
        // A file still held open raises IOException, which is swallowed so that cleanup cannot
        // fail a test; other exceptions still get through.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static (int Code, string Output) RunGatefall(params string[] args) => GatefallProcess.Run(args);

    /// <summary>Where the demo's marker ball lands in image pixels (top-left origin), from the headless camera.</summary>
    private static (int X, int Y) MarkerPixel(int width, int height)
    {
        using var rt = new Runtime(new ManualClock());
        DemoScene.Build(rt);
        var cam = RenderScene.For(rt).MainCamera!;
        var s = cam.WorldToScreenPoint(DemoScene.MarkerPosition, width, height);
        // Screen y counts up from the bottom while image rows count down from the top, so y is
        // flipped: at height 640, screen y 100 becomes row 539.
        return ((int)s.X, height - 1 - (int)s.Y);
    }

    [WindowDisplayFact]
    public void The_demo_shot_has_the_asked_size_many_colours_and_the_marker_where_the_camera_projects_it()
    {
        const int w = 360, h = 640;
        var file = Path.Combine(_dir, "shot.png");
        var (code, output) = RunGatefall("screenshot", "--out", file, "--size", $"{w}x{h}", "--frames", "10", "--scene", "Demo");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(file), output);

        var img = Raylib.LoadImage(file);
        // The image lives in native memory, so it must be unloaded even when an assertion throws.
        try
        {
            AssertSizeAndColourful(img, w, h);

            var (mx, my) = MarkerPixel(w, h);
            var m = Raylib.GetImageColor(img, mx, my);
            Assert.True(m.R > 120 && m.G < 70 && m.B < 70, $"marker pixel ({mx},{my}) is {m.R},{m.G},{m.B}, not red");
            var bg = Raylib.GetImageColor(img, 4, 4);
            Assert.True(bg.R < 60 && bg.G < 60 && bg.B < 90, $"corner {bg.R},{bg.G},{bg.B} is not the demo's dark background");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static void AssertSizeAndColourful(Raylib_cs.Image img, int w, int h)
    {
        Assert.Equal(w, img.Width);
        Assert.Equal(h, img.Height);
        var colours = new HashSet<int>();
        for (int y = 0; y < h; y += 4)
        for (int x = 0; x < w; x += 4)
        {
            var c = Raylib.GetImageColor(img, x, y);
            // Keeps the top five bits of each channel and packs them into one 15-bit key, so
            // nearly equal shades count as one colour. With every fourth pixel taken both ways, a
            // 360 by 640 image gives 90 * 160 = 14400 samples.
            colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
        }
        Assert.True(colours.Count > 100, $"only {colours.Count} distinct colours: the frame looks blank");
    }

    [WindowDisplayFact]
    public void The_game_shot_at_a_chosen_level_has_the_asked_size_many_colours_and_leaves_a_closed_save_behind()
    {
        const int w = 450, h = 800;
        var file = Path.Combine(_dir, "game.png");
        var data = Path.Combine(_dir, "data");
        var (code, output) = RunGatefall("screenshot", "--out", file, "--size", $"{w}x{h}", "--frames", "20", "--level", "2", "--data-dir", data);
        Assert.True(code == 0, output);
        var img = Raylib.LoadImage(file);
        try
        {
            AssertSizeAndColourful(img, w, h);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        // The window run wrote its profile and journal in the named folder and closed both on the way out;
        // the asked level is beyond the fresh profile's level 1, so progress stays where it was.
        Assert.True(File.Exists(Path.Combine(data, Gatefall.Platform.Analytics.AnalyticsJournal.FileName)), output);
        using var store = Gatefall.Platform.Storage.SqlitePreferenceStore.Open(Path.Combine(data, Gatefall.Platform.Storage.DataFolder.PreferencesFileName));
        // The fallback is 0, so a missing key fails here instead of passing as level 1.
        Assert.Equal(1, store.GetInt(Gatefall.Framework.AttrName.LevelNum, 0));
    }

    /// <summary>
    /// Covers text that does not parse, a well-formed size that is still refused, counts below 1
    /// and an input file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--size", "wide")]
    [InlineData("--size", "100x100")]
    [InlineData("--frames", "0")]
    [InlineData("--level", "0")]
    [InlineData("--input", "no-such-input.json")]
    public void Bad_screenshot_options_fail_without_writing_a_file(string option, string value)
    {
        var file = Path.Combine(_dir, "bad.png");
        var (code, output) = RunGatefall("screenshot", "--out", file, option, value);
        Assert.NotEqual(0, code);
        Assert.Contains(option, output);
        Assert.False(File.Exists(file));
    }
}

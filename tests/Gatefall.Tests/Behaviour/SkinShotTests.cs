/*
 * Launches the desktop host as a child process and inspects the PNG files it writes. For the
 * bucket tests, Shoot prepares a data folder with the wanted skin, runs the screenshot command and
 * reads one pixel, whose position FloorPixel works out from a headless run of the same level. The
 * icon test runs the icon command and compares its output with the skin templates. Window size and
 * level must agree between the headless run and the child, or the pixel misses the bucket floor.
 */
using System.Diagnostics;
using Gatefall.Desktop.Host;
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;
using Raylib_cs;

namespace Gatefall.Tests.Behaviour;

/// <summary>The real window draws the worn skin: the bucket's colour in a screenshot follows the stored skin.</summary>
public sealed class SkinShotTests : IDisposable
{
    /// <summary>
    /// Used for both the headless view and the --size argument, so a projected point is also a
    /// pixel position in the image.
    /// </summary>
    private const int W = 450, H = 800;
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-skinshot-").FullName;

    public void Dispose()
    {
        // A file that is still held open must not fail a finished test, so an IOException leaves
        // the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Where the middle of the bucket floor's front face lands in image pixels (top-left origin), from the same
    // level and window shape run headless.
    private static (int X, int Y) FloorPixel()
    {
        using var h = GameHarness.Start(new GameHarnessOptions { StartLevel = 2, Width = W, Height = H });
        h.Frames(2);
        var floor = h.Level.Transform.Find("Bucket/Floor")!;
        // Half the depth along Z moves the point from the floor's centre to its front face.
        var p = floor.Position + new System.Numerics.Vector3(0, 0, floor.LossyScale.Z / 2f);
        var s = h.ToScreen(p);
        // Screen Y counts from the bottom and image rows from the top: with a height of 800, Y 0
        // becomes row 799 and Y 100 becomes row 699.
        return ((int)s.X, H - 1 - (int)s.Y);
    }

    private Raylib_cs.Color Shoot(string name, Action<IPreferenceStore> wear)
    {
        var data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        // The store is closed before the child starts, so the child opens a finished database.
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, DataFolder.PreferencesFileName))) wear(store);
        var file = Path.Combine(_dir, name + ".png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "screenshot", "--out", file, "--size", $"{W}x{H}", "--frames", "20", "--level", "2", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; if a pipe filled up unread, the child
        // would block and WaitForExit would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("gatefall screenshot did not finish in 120 s"); }
        var output = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, output);
        Assert.DoesNotContain("did not compile", output);
        var img = Raylib.LoadImage(file);
        // The image lives in native memory that the garbage collector does not free, hence the
        // finally.
        try
        {
            var (x, y) = FloorPixel();
            return Raylib.GetImageColor(img, x, y);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha, giving 0 to 765: (200,40,60) against
    /// (60,90,160) is 140 + 50 + 100 = 290.
    /// </summary>
    private static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [WindowDisplayFact]
    public void The_bucket_takes_the_colour_of_the_worn_catalogue_or_named_skin()
    {
        // The first frames show the swipe guide over a see-through blue dim, so colours read bluer than they are.
        var classic = Shoot("classic", _ => { });
        var cherry = Shoot("cherry", s => s.SetInt(AttrName.CurrentSkinId, 2));
        var neon = Shoot("neon", s => s.SetInt(AttrName.CurrentSkinId, 16));
        var zebra = Shoot("zebra", s => s.SetString(SkinKeys.SkinName, "Zebra"));
        // Blue only has to beat green here, as the dim lifts it even on a red floor. For the same
        // reason the green check allows blue a smaller margin than red, and the black check gives
        // blue the highest limit.
        Assert.True(cherry.R > cherry.G + 60 && cherry.B > cherry.G, $"Cherry's bucket floor is {cherry.R},{cherry.G},{cherry.B}, not red");
        Assert.True(neon.G > neon.R + 60 && neon.G > neon.B + 40, $"Neon's bucket floor is {neon.R},{neon.G},{neon.B}, not green");
        Assert.True(zebra.R < 90 && zebra.G < 100 && zebra.B < 120, $"Zebra's bucket floor is {zebra.R},{zebra.G},{zebra.B}, not black");
        foreach (var (name, c) in new[] { ("Cherry", cherry), ("Neon", neon), ("Zebra", zebra) })
            Assert.True(Distance(c, classic) > 90, $"{name}'s bucket floor {c.R},{c.G},{c.B} looks like the default's {classic.R},{classic.G},{classic.B}");
    }

    [WindowDisplayFact]
    public void Skin_icons_are_drawn_for_every_skin_template_on_a_clear_background()
    {
        var folder = Path.Combine(_dir, "icons");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "skin-icons", "--out", folder, "--size", "64" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("gatefall skin-icons did not finish in 120 s"); }
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
        var templates = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "cars"), "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        // Equality works both ways: a template without an icon fails, and so does an icon without
        // a template.
        Assert.Equal(templates, Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).ToHashSet());
        var img = Raylib.LoadImage(Path.Combine(folder, "Cherry.png"));
        try
        {
            Assert.Equal((64, 64), (img.Width, img.Height));
            // Zero alpha near the corner shows that the background is transparent.
            Assert.Equal(0, Raylib.GetImageColor(img, 1, 1).A);
            // A red ball in the middle.
            var c = Raylib.GetImageColor(img, 32, 30);
            Assert.True(c.A == 255 && c.R > 2 * c.G, $"the icon's middle is {c.R},{c.G},{c.B},{c.A}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}

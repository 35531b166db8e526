using System.Diagnostics;
using Gatefall.Desktop.Host;
using Gatefall.Framework;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;
using Raylib_cs;

namespace Gatefall.Tests.Behaviour;

/// <summary>The coin shop in the real window (a child process): the stage camera draws the worn skin in the shop's
/// model view, above the hall beneath the shop, at a tall and a wide window size.</summary>
public sealed class CoinShopWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-shopshot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The stage camera's background in the shop's stage content (#3A4F86).
    private static readonly (int R, int G, int B) StageBackground = (0x3A, 0x4F, 0x86);

    private static bool IsStage(Color c) =>
        Math.Abs(c.R - StageBackground.R) < 6 && Math.Abs(c.G - StageBackground.G) < 6 && Math.Abs(c.B - StageBackground.B) < 6;

    [WindowDisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_stage_shows_the_worn_skin_in_the_model_view_over_the_hall(int w, int h)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using (var store = SqlitePreferenceStore.Open(Path.Combine(data, DataFolder.PreferencesFileName)))
        {
            store.SetString(AttrName.UnlockedSkin, "6");
            store.SetInt(AttrName.CurrentSkinId, 6);
        }
        var file = Path.Combine(_dir, "shop.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "screenshot", "--out", file, "--size", $"{w}x{h}", "--frames", "60", "--open", "coin-shop", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("gatefall screenshot did not finish in 120 s"); }
            Assert.True(p.ExitCode == 0, output.Result + errors.Result);
        }

        var img = Raylib.LoadImage(file);
        try
        {
            // Down the left edge of the top half: one band of the stage's background, where the model view is.
            int top = -1, bottom = -1;
            for (int y = 0; y < h / 2; y++)
            {
                if (!IsStage(Raylib.GetImageColor(img, 6, y))) continue;
                if (top < 0) top = y;
                bottom = y;
            }
            Assert.True(top >= 0 && bottom - top > h / 10, $"no stage band down the left edge ({top}..{bottom})");
            for (int y = top; y <= bottom; y++)
                Assert.True(IsStage(Raylib.GetImageColor(img, 6, y)), $"the stage band is broken at y {y}: the hall shows through");
            // Across the middle of the band the model stands in front of the background.
            int mid = (top + bottom) / 2, model = 0;
            for (int x = w / 3; x < w * 2 / 3; x++) if (!IsStage(Raylib.GetImageColor(img, x, mid))) model++;
            Assert.True(model > w / 12, $"only {model} model pixels across the middle of the stage");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}

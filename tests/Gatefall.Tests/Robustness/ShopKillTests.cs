using System.Diagnostics;
using System.Globalization;
using Gatefall.Desktop.Cli;
using Gatefall.Framework;
using Gatefall.Economy;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>Kills the real game with SIGKILL in the middle of a coin-shop draw (the highlight still hopping) and
/// checks the save: the price, the page's counter, the unlock and the wear are all there, or none is.</summary>
public sealed class ShopKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-shopkill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", GameExecutable.Path }.Concat(args).Concat(["--data-dir", _dir])) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private async Task<string> Prefs(string key)
    {
        using var p = Start("prefs", "get", key);
        var text = await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync();
        return text.Trim();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_kill_during_a_draw_keeps_the_price_and_the_skin_together(int page)
    {
        // The kill has to land inside the draw's four seconds. Reading the child's output and waiting run on a
        // thread of their own, so a test run that keeps the thread pool busy cannot delay them past the draw's end;
        // should the draw still end first, nothing was tested, and the run starts again from a fresh save.
        (int Skin, int Price)? killed = null;
        for (int attempt = 0; attempt < 3 && killed is null; attempt++)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            using (var seed = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName)))
                seed.SetInt(AttrName.Coins, 5000);
            killed = await Task.Factory.StartNew(() => KillDuringDraw(page), TaskCreationOptions.LongRunning);
        }
        if (killed is not { } k) { Assert.Fail("the draw ended before the kill on every attempt"); return; }

        Assert.True(k.Price > 0);
        Assert.Equal((5000 - k.Price).ToString(CultureInfo.InvariantCulture), await Prefs(AttrName.Coins));
        Assert.Equal("1", await Prefs(page == 1 ? ShopKeys.Page1BuyCount : ShopKeys.Page2BuyCount));
        Assert.Equal(k.Skin.ToString(CultureInfo.InvariantCulture), await Prefs(AttrName.UnlockedSkin));
        Assert.Equal(k.Skin.ToString(CultureInfo.InvariantCulture), await Prefs(AttrName.CurrentSkinId));
    }

    /// <summary>Starts a real-time purchase, kills the game half a second into the draw and returns the drawn skin
    /// and its price, or null when the draw had already ended (the kill came too late to test anything).</summary>
    private (int Skin, int Price)? KillDuringDraw(int page)
    {
        using var child = Start("shop", "--headless", "--buy", page.ToString(CultureInfo.InvariantCulture), "--real-time");
        var stderr = child.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        string? line;
        do line = child.StandardOutput.ReadLine();
        while (line is not null && !line.StartsWith(ShopCommand.DrawingLine, StringComparison.Ordinal) && DateTime.UtcNow < deadline);
        if (line is null || !line.StartsWith(ShopCommand.DrawingLine, StringComparison.Ordinal))
        {
            if (!child.HasExited) child.Kill();
            Assert.Fail($"the shop never drew; stderr: {stderr.Result}");
        }
        // "drawing skin ID for PRICE coins"; at the clock's pace the highlight hops for about four seconds more.
        var words = line!.Split(' ');
        int skin = int.Parse(words[2], CultureInfo.InvariantCulture), price = int.Parse(words[4], CultureInfo.InvariantCulture);
        Thread.Sleep(500);
        if (child.HasExited) return null;
        child.Kill();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(10)), "the killed game did not exit");
        if (!OperatingSystem.IsWindows()) Assert.Equal(137, child.ExitCode);
        return (skin, price);
    }
}

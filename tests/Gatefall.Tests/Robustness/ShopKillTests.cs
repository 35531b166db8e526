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
        using (var seed = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName)))
            seed.SetInt(AttrName.Coins, 5000);

        using var child = Start("shop", "--headless", "--buy", page.ToString(CultureInfo.InvariantCulture), "--real-time");
        string? line;
        do line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(90));
        while (line is not null && !line.StartsWith(ShopCommand.DrawingLine, StringComparison.Ordinal));
        if (line is null) Assert.Fail($"the shop never drew; stderr: {await child.StandardError.ReadToEndAsync()}");
        // "drawing skin ID for PRICE coins"; at the clock's pace the highlight hops for about four seconds more.
        var words = line.Split(' ');
        int skin = int.Parse(words[2], CultureInfo.InvariantCulture), price = int.Parse(words[4], CultureInfo.InvariantCulture);
        await Task.Delay(500);
        Assert.False(child.HasExited, "the draw ended before the kill");
        child.Kill();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        if (!OperatingSystem.IsWindows()) Assert.Equal(137, child.ExitCode);

        Assert.True(price > 0);
        Assert.Equal((5000 - price).ToString(CultureInfo.InvariantCulture), await Prefs(AttrName.Coins));
        Assert.Equal("1", await Prefs(page == 1 ? ShopKeys.Page1BuyCount : ShopKeys.Page2BuyCount));
        Assert.Equal(skin.ToString(CultureInfo.InvariantCulture), await Prefs(AttrName.UnlockedSkin));
        Assert.Equal(skin.ToString(CultureInfo.InvariantCulture), await Prefs(AttrName.CurrentSkinId));
    }
}

using System.Diagnostics;
using System.Text.Json;
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>
/// Runs the real game headless on the wall clock through level 1 to its bonus coins, kills it with SIGKILL while the
/// coins fly to the counter, and checks the save: every coin that had landed is there, none more than landed, and a
/// restart goes on from that balance.
/// </summary>
public sealed class CoinFlightKillTests : IDisposable
{
    // Rewarded videos that always fill and pay quickly, so the flight comes soon after the level.
    private const string Profile = """
        { "seed": 3, "rewardedSeconds": 0.5, "viewer": { "interstitialSeconds": 0.2, "rewardedSeconds": 0.6 },
          "networks": { "admob": { "rewarded": { "fill": 1, "latency": [0.1, 0.2] } } } }
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("gf-coinkill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The reward pop-ups come on the way to the next level, so a run that should reach them plays two levels.
    private Process Start(string data, int levels, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", GameExecutable.Path, "play", "--headless", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--route", "reference",
                     "--data-dir", data, "--ad-sim", Path.Combine(_dir, "adsim.json") }.Concat(extra))
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task A_kill_during_the_coin_flight_keeps_exactly_the_coins_that_landed()
    {
        File.WriteAllText(Path.Combine(_dir, "adsim.json"), Profile);
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, DataFolder.PreferencesFileName);
        using (var seed = SqlitePreferenceStore.Open(prefs)) seed.SetInt(AttrName.LevelNum, 1);
        int share = CoinShares.Split(5000, 8)[0];

        int seen;
        using (var child = Start(data, 2, "--realtime"))
        using (var watch = SqlitePreferenceStore.Open(prefs))
        {
            var stderr = child.StandardError.ReadToEndAsync();
            var limit = Stopwatch.StartNew();
            seen = 0;
            while (!child.HasExited && limit.Elapsed < TimeSpan.FromSeconds(90))
            {
                seen = watch.GetInt(AttrName.Coins);
                if (seen > 0) break;
                Thread.Sleep(1);
            }
            Assert.False(child.HasExited, "the run ended before any coin landed: " + await stderr);
            child.Kill(); // SIGKILL on Unix: whatever was not written by now is lost, as on a phone.
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }
        Assert.InRange(seen, share, 5000 - share);

        int kept;
        using (var store = SqlitePreferenceStore.Open(prefs))
        {
            Assert.Null(store.MovedAsidePath);
            kept = store.GetInt(AttrName.Coins);
        }
        // Coins land one share at a time: what was stored is whole landed shares, at least those already seen (the
        // kill may still let a landing or two through, up to the whole bonus, never more).
        Assert.True(kept % share == 0 && kept >= seen && kept <= 5000, $"seen {seen} during the flight, {kept} stored after the kill");

        using var again = Start(data, 1);
        var lines = (await again.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        await again.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        var economy = JsonDocument.Parse(lines[^1]).RootElement.GetProperty("economy");
        Assert.Equal(kept, economy.GetProperty("coins").GetInt32() - economy.GetProperty("coinsEarned").GetInt32());
    }
}

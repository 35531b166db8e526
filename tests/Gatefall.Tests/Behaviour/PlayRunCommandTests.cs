using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Gatefall.Desktop.Host;
using Microsoft.Data.Sqlite;

namespace Gatefall.Tests.Behaviour;

/// <summary>`gatefall play --levels` on a simulator profile: a run of levels through NEXT, with interstitials between them
/// and the reward offers taken on the way.</summary>
public sealed class PlayRunCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-playrun-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Interstitials always fill quickly, so the pacing alone decides which NEXT presses bring one.
    private const string Profile = """
        { "seed": 7, "viewer": { "interstitialSeconds": 1 },
          "networks": { "admob": { "default": { "fill": 1, "latency": [0.2, 0.4] } } } }
        """;

    [Fact]
    public void A_run_of_levels_goes_on_through_next_shows_interstitials_and_a_banner_takes_the_reward_offers_and_journals_it_all()
    {
        var profile = Path.Combine(_dir, "adsim.json");
        File.WriteAllText(profile, Profile);

        var first = RunPlay(Path.Combine(_dir, "a"), profile);
        var lines = JsonLines(first);
        Assert.Equal(5, lines.Count);
        Assert.Equal([1, 2, 3, 4, 5], lines.Select(l => l.GetProperty("level").GetInt32()));
        Assert.All(lines, l => Assert.Equal("success", l.GetProperty("verdict").GetString()));
        Assert.All(lines.Take(4), l => Assert.False(l.TryGetProperty("ads", out _)));

        var admob = lines[^1].GetProperty("ads").GetProperty("admob");
        var banner = admob.GetProperty("banner");
        Assert.True(banner.GetProperty("requests").GetInt32() >= 1);
        Assert.Equal(banner.GetProperty("requests").GetInt32(), banner.GetProperty("fills").GetInt32());
        var inter = admob.GetProperty("interstitial");
        // From level 3 on and at most one every 15 s: NEXT after level 3 brings one; levels of about 14 s apart
        // leave the press after level 4 inside the interval or just past it, never more than two.
        Assert.InRange(inter.GetProperty("shows").GetInt32(), 1, 2);
        Assert.Equal(0, inter.GetProperty("failures").GetInt32());
        Assert.Equal(0, inter.GetProperty("failedShows").GetInt32());
        Assert.True(inter.GetProperty("fills").GetInt32() >= inter.GetProperty("shows").GetInt32());

        var journal = AdEvents(Path.Combine(_dir, "a"));
        Assert.Contains(("Interstitial", "Show", "admob"), journal);
        Assert.Contains(("Banner", "Loaded", "admob"), journal);
        Assert.Contains(("Banner", "Show", "admob"), journal);
        Assert.Equal(inter.GetProperty("shows").GetInt32(), journal.Count(e => e == ("Interstitial", "Show", "admob")));

        // Every level is passed with three stars and rewarded videos always fill: the bonus coins after each of the
        // first four levels, the skin reward after level 5 is not reached (the run ends there), so no skin yet.
        var economy = lines[^1].GetProperty("economy");
        int earned = economy.GetProperty("coinsEarned").GetInt32();
        Assert.True(earned > 0 && earned % 5000 == 0, $"earned {earned}");
        Assert.Equal(earned, economy.GetProperty("coins").GetInt32());
        var resources = ResourceEvents(Path.Combine(_dir, "a"));
        Assert.Equal(earned / 5000, resources.Count(e => e == ("Source", "chance", "bonus_coins")));
        Assert.Equal(admob.GetProperty("rewarded").GetProperty("shows").GetInt32(), resources.Count);

        // The same seed and profile play the same run: only the wall-clock times differ.
        var again = RunPlay(Path.Combine(_dir, "b"), profile);
        Assert.Equal(WithoutWallClock(first), WithoutWallClock(again));
    }

    private static string WithoutWallClock(string output) =>
        string.Join('\n', output.Split('\n').Where(l => l.StartsWith('{')).Select(l => Regex.Replace(l, "\"wallMs\":\\d+", "")));

    private static List<JsonElement> JsonLines(string output) =>
        output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static List<(string Type, string Status, string Network)> AdEvents(string dataDir)
    {
        var events = new List<(string, string, string)>();
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "analytics.db")};Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT ad_type, status, network FROM events WHERE kind = 'Ad' ORDER BY seq";
        using var r = cmd.ExecuteReader();
        while (r.Read()) events.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        return events;
    }

    private static List<(string Flow, string Currency, string ItemType)> ResourceEvents(string dataDir)
    {
        var events = new List<(string, string, string)>();
        using var db = new SqliteConnection($"Data Source={Path.Combine(dataDir, "analytics.db")};Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT status, currency, item_type FROM events WHERE kind = 'Resource' ORDER BY seq";
        using var r = cmd.ExecuteReader();
        while (r.Read()) events.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        return events;
    }

    private static string RunPlay(string dataDir, string profile)
    {
        Directory.CreateDirectory(dataDir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "play", "--headless", "--data-dir", dataDir, "--seed", "3",
                     "--route", "reference", "--levels", "5", "--ad-sim", profile })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("gatefall play did not finish in 120 s"); }
        Assert.True(p.ExitCode == 0, stdout.Result + stderr.Result);
        return stdout.Result;
    }
}

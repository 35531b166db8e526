using System.Diagnostics;
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Soak;
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Gatefall.Desktop.Kill;

/// <summary>
/// Starts the game headless as a child process on one data folder, kills it with SIGKILL at a random moment, and
/// checks what it left: the store opens without being set aside and passes its integrity check, every key of the
/// last store contents the child reported is still there (and the level reached has not gone back), a coin-shop draw
/// is whole (the coins paid, the draw counted and the skin unlocked, or none of them), and the analytics journal
/// passes its integrity check with no record missing a field every record has.
/// </summary>
/// <remarks>Main thread of a tool; rounds run one after another on the same folder, so each starts on what the kills
/// before it left. Children are this program, run with the same host.</remarks>
public sealed class KillHarness(string dataDir, int seed, TextWriter log)
{
    /// <summary>Coins the folder is given when it runs low, so every buy round can pay.</summary>
    public const int Funds = 1_000_000;

    private readonly Random _random = new(seed);

    public IReadOnlyList<KillRound> Run(int rounds)
    {
        Directory.CreateDirectory(dataDir);
        var results = new List<KillRound>();
        for (int r = 1; r <= rounds; r++)
        {
            var round = _random.Next(3) == 0 ? BuyRound(r) : PlayRound(r);
            results.Add(round);
            log.WriteLine($"round {r} {round.Kind}: killed after {round.KilledAfterMs} ms{(round.ExitedBeforeKill ? " (had already exited)" : "")}, {round.Detail}: {(round.Faults.Count == 0 ? "clean" : string.Join("; ", round.Faults))}");
        }
        return results;
    }

    private KillRound PlayRound(int round)
    {
        string? lastSaved = null;
        var child = Start(["soak", "--attempts", "1000000", "--echo-saves", "--max-seconds", "15", "--report-every", "1000000", "--seed", _random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir],
            line => { if (line.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref lastSaved, line[6..]); });
        var (ms, exited) = KillLater(child, _random.Next(300, 6000));
        var faults = CommonChecks();
        if (Volatile.Read(ref lastSaved) is { } saved) faults.AddRange(CompareWithSaved(saved));
        return new KillRound(round, "play", ms, exited, faults, lastSaved is null ? "killed before the first attempt ended" : "after a reported save");
    }

    private KillRound BuyRound(int round)
    {
        var before = Economy();
        if (before.Coins < Funds / 2)
        {
            using var store = SqlitePreferenceStore.Open(PrefsPath);
            store.SetInt(AttrName.Coins, Funds);
            before = before with { Coins = Funds };
        }
        string? drawing = null;
        // At the clock's pace the draw takes as long as a player sees it, so a kill can land before, in or after it.
        var child = Start(["shop", "--headless", "--real-time", "--buy", _random.Next(2) == 0 ? "1" : "2", "--data-dir", dataDir],
            line => { if (line.StartsWith(ShopCommand.DrawingLine + " ", StringComparison.Ordinal)) Volatile.Write(ref drawing, line); });
        // The draw is stored about 1.5 to 2.5 s in (start-up, the shop sliding in, the press); its reveal runs seconds after.
        var (ms, exited) = KillLater(child, _random.Next(500, 4500));
        var faults = CommonChecks();
        var after = Economy();
        var fault = DrawFault(before, after, out bool whole);
        if (fault is not null) faults.Add(fault);
        if (Volatile.Read(ref drawing) is { } said && !whole) faults.Add($"the child said '{said}' but the store holds no whole draw");
        return new KillRound(round, "buy", ms, exited, faults, whole ? "the draw was stored" : "no draw was stored");
    }

    /// <summary>What is wrong with the economy going from <paramref name="before"/> to <paramref name="after"/> across
    /// one kill during a draw: null when nothing changed or one whole draw was stored (the coins paid, one draw counted,
    /// one skin newly unlocked), else the torn part.</summary>
    public static string? DrawFault(EconomyState before, EconomyState after, out bool whole)
    {
        int paid = before.Coins - after.Coins, draws = after.Draws - before.Draws;
        var won = after.Unlocked.Except(before.Unlocked).ToList();
        bool nothing = paid == 0 && draws == 0 && won.Count == 0 && after.Unlocked.Count == before.Unlocked.Count;
        whole = paid > 0 && draws == 1 && won.Count == 1 && after.Unlocked.Count == before.Unlocked.Count + 1;
        return nothing || whole ? null : $"a draw was torn: {paid} coins paid, {draws} draws counted, skins won [{string.Join(",", won)}]";
    }

    private string PrefsPath => Path.Combine(dataDir, DataFolder.PreferencesFileName);

    /// <summary>The coins, the draws bought on both pages and the unlocked skins, as the store holds them.</summary>
    public sealed record EconomyState(int Coins, int Draws, IReadOnlyList<int> Unlocked);

    private EconomyState Economy() => ReadEconomy(dataDir);

    /// <summary>The economy the save in <paramref name="folder"/> holds, read from a copy (nothing is set aside).</summary>
    public static EconomyState ReadEconomy(string folder)
    {
        using var store = SqlitePreferenceStore.OpenCopyInMemory(Path.Combine(folder, DataFolder.PreferencesFileName));
        var unlocked = store.GetString(AttrName.UnlockedSkin, "").Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.TryParse(s, out var v) ? v : 0).ToList();
        return new EconomyState(store.GetInt(AttrName.Coins), store.GetInt(ShopKeys.Page1BuyCount) + store.GetInt(ShopKeys.Page2BuyCount), unlocked);
    }

    private List<string> CommonChecks()
    {
        var faults = new List<string>();
        using (var store = SqlitePreferenceStore.Open(PrefsPath))
        {
            if (store.MovedAsidePath is not null) faults.Add("the store was damaged and set aside");
            if (store.Problem != StoreProblem.None) faults.Add($"the store opened with {store.Problem}");
        }
        faults.AddRange(CheckJournal());
        return faults;
    }

    private IEnumerable<string> CheckJournal()
    {
        var path = Path.Combine(dataDir, AnalyticsJournal.FileName);
        if (!File.Exists(path)) yield break;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        if (check.ExecuteScalar() as string is var ok && ok != "ok") yield return $"the journal fails its integrity check: {ok}";
        using var torn = c.CreateCommand();
        var kinds = string.Join(",", Enum.GetNames<AnalyticsEventKind>().Select(n => $"'{n}'"));
        torn.CommandText = $"SELECT COUNT(*) FROM events WHERE ts_ms IS NULL OR session IS NULL OR session = '' OR build IS NULL OR kind NOT IN ({kinds});";
        if (torn.ExecuteScalar() is long n && n > 0) yield return $"the journal holds {n} torn records";
    }

    // Every key of the contents the child last reported is still stored, and the level reached never goes back.
    private IEnumerable<string> CompareWithSaved(string saved)
    {
        using var store = SqlitePreferenceStore.OpenCopyInMemory(PrefsPath);
        foreach (var entry in saved.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) continue;
            var key = Unescape(entry[..eq]);
            if (!store.HasKey(key)) yield return $"'{key}' was saved before the kill and is gone";
            if (key == AttrName.LevelNum && int.TryParse(entry[(eq + 1)..].Split(':', 2)[^1], out int level) && store.GetInt(key) < level)
                yield return $"LevelNum went back from {level} to {store.GetInt(key)}";
        }
    }

    private static string Unescape(string s) => s.Replace("%3D", "=", StringComparison.Ordinal).Replace("%3B", ";", StringComparison.Ordinal)
        .Replace("%0A", "\n", StringComparison.Ordinal).Replace("%0D", "\r", StringComparison.Ordinal).Replace("%25", "%", StringComparison.Ordinal);

    private static Process Start(IEnumerable<string> args, Action<string> onLine)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(KillHarness).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var child = Process.Start(psi)!;
        child.OutputDataReceived += (_, e) => { if (e.Data is { } line) onLine(line); };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    private static (int Ms, bool Exited) KillLater(Process child, int ms)
    {
        bool exited = child.WaitForExit(ms);
        // SIGKILL on Unix: no exit handler, no checkpoint, nothing flushed that was not flushed already.
        if (!exited) child.Kill();
        child.WaitForExit();
        // The output events may lag the exit; WaitForExit() with no timeout waits for them to drain.
        child.Dispose();
        return (ms, exited);
    }
}

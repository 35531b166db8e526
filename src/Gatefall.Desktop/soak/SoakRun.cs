using System.Diagnostics;
using System.Text.RegularExpressions;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;

namespace Gatefall.Desktop.Soak;

/// <summary>
/// Plays attempt after attempt headless on one data folder: a random level (some beyond the table), on its reference
/// or expert route, a random set of drags or no input, with the simulated ad networks on, each through the real game
/// loop and the real store, journal and log file; every so often a coin-shop draw through the shop screen. Counts what went wrong: exceptions that escaped an attempt and the
/// log's warnings and errors by kind (numbers and quoted names folded, so one kind is one line).
/// </summary>
/// <remarks>Main thread; one soak per process at a time (it listens to the whole process's log).</remarks>
public static partial class SoakRun
{
    public static SoakReport Run(SoakOptions options, TextWriter progress)
    {
        ArgumentNullException.ThrowIfNull(options);
        Directory.CreateDirectory(options.DataDir);
        var random = new Random(options.Seed);
        var verdicts = new Dictionary<string, int>(StringComparer.Ordinal);
        var exceptions = new List<string>();
        var samples = new List<SoakSample>();
        var counter = new KindCounter();
        var drawFaults = new List<string>();
        int draws = 0;
        var clock = Stopwatch.StartNew();
        Log.AddSink(counter);
        try
        {
            for (int attempt = 1; attempt <= options.Attempts; attempt++)
            {
                try
                {
                    var result = LevelRun.Run(Attempt(random, options));
                    verdicts[result.Verdict] = verdicts.GetValueOrDefault(result.Verdict) + 1;
                }
                catch (Exception e)
                {
                    exceptions.Add($"attempt {attempt}: {e.GetType().Name}: {e.Message}");
                    progress.WriteLine($"attempt {attempt}: {e}");
                }
                if (options.DrawEvery > 0 && attempt % options.DrawEvery == 0)
                {
                    try
                    {
                        if (BuyDraw(options.DataDir, attempt / options.DrawEvery % 2 == 0 ? 1 : 2, out bool whole) is { } fault) drawFaults.Add($"attempt {attempt}: {fault}");
                        else if (whole) draws++;
                    }
                    catch (Exception e)
                    {
                        exceptions.Add($"draw after attempt {attempt}: {e.GetType().Name}: {e.Message}");
                        progress.WriteLine($"draw after attempt {attempt}: {e}");
                    }
                }
                if (options.EchoSaves) progress.WriteLine("saved " + StoreSnapshot(options.DataDir));
                if (attempt % options.ReportEvery == 0 || attempt == options.Attempts)
                {
                    var sample = Measure(attempt, options.DataDir);
                    samples.Add(sample);
                    progress.WriteLine(SoakReport.Sample(sample));
                    progress.Flush();
                }
            }
        }
        finally { Log.RemoveSink(counter); }
        return new SoakReport(options.Attempts, verdicts, exceptions, counter.Counts, samples, clock.Elapsed.TotalSeconds, draws, drawFaults);
    }

    // One draw bought through the real shop screen; null when it was whole (or the shop offered none), else the fault.
    private static string? BuyDraw(string dataDir, int page, out bool whole)
    {
        var before = Kill.KillHarness.ReadEconomy(dataDir);
        if (before.Coins < Kill.KillHarness.Funds / 2)
        {
            using var store = SqlitePreferenceStore.Open(Path.Combine(dataDir, DataFolder.PreferencesFileName));
            store.SetInt(Framework.AttrName.Coins, Kill.KillHarness.Funds);
            before = before with { Coins = Kill.KillHarness.Funds };
        }
        var said = new StringWriter();
        Cli.ShopCommand.Run(page, realTime: false, dataDir, said);
        var fault = Kill.KillHarness.DrawFault(before, Kill.KillHarness.ReadEconomy(dataDir), out whole);
        if (fault is not null) return fault;
        return said.ToString().Contains(Cli.ShopCommand.DrawingLine + " ", StringComparison.Ordinal) && !whole ? "the shop said it drew, but no draw was stored" : null;
    }

    private static LevelRunOptions Attempt(Random random, SoakOptions options)
    {
        int level = random.Next(1, 19);
        int seed = random.Next();
        int kind = random.Next(100);
        InputScript? route = kind switch
        {
            < 55 => ReferenceRoute.Build(level, seed, expert: false, out _),
            < 75 => ReferenceRoute.Build(level, seed, expert: true, out _),
            < 95 => RandomDrags(random),
            _ => null,
        };
        return new LevelRunOptions { Level = level, Route = route, Seed = seed, MaxSeconds = options.MaxSeconds, DataDir = options.DataDir };
    }

    // A few drags anywhere on the default screen, of any length and speed, some overlapping the HUD's buttons.
    private static InputScript RandomDrags(Random random)
    {
        var script = new InputScript();
        int frame = random.Next(1, 30);
        for (int i = random.Next(1, 12); i > 0; i--)
        {
            (float, float) P() => (random.Next(0, Platform.Device.Screen.DefaultWidth), random.Next(0, Platform.Device.Screen.DefaultHeight));
            int frames = random.Next(1, 180);
            script.Drag(frame, P(), P(), frames);
            frame += frames + random.Next(1, 90);
        }
        return script;
    }

    /// <summary>The store's entries as one line "key=kind:value;...", read through a connection of its own.</summary>
    public static string StoreSnapshot(string dataDir)
    {
        using var store = SqlitePreferenceStore.OpenCopyInMemory(Path.Combine(dataDir, DataFolder.PreferencesFileName));
        return string.Join(';', store.List().Select(e => $"{Escape(e.Key)}={e.Kind}:{Escape(e.Value)}"));
    }

    internal static string Escape(string s) => s.Replace("%", "%25", StringComparison.Ordinal).Replace(";", "%3B", StringComparison.Ordinal)
        .Replace("=", "%3D", StringComparison.Ordinal).Replace("\n", "%0A", StringComparison.Ordinal).Replace("\r", "%0D", StringComparison.Ordinal);

    private static SoakSample Measure(int attempts, string dataDir)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(true);
        using var self = Process.GetCurrentProcess();
        return new SoakSample(attempts, managed, self.WorkingSet64,
            SizeOf(dataDir, DataFolder.PreferencesFileName + "*"), SizeOf(dataDir, AnalyticsJournal.FileName + "*"), SizeOf(Path.Combine(dataDir, "logs"), "*"));
    }

    private static long SizeOf(string dir, string pattern) =>
        Directory.Exists(dir) ? Directory.EnumerateFiles(dir, pattern).Sum(f => new FileInfo(f).Length) : 0;

    /// <summary>The kind of a log line: its level and its text with numbers, quoted names and paths folded.</summary>
    internal static string KindOf(LogLevel level, string message)
    {
        var first = message.Split('\n')[0];
        first = Quoted().Replace(first, "'…'");
        first = Numbers().Replace(first, "N");
        if (first.Length > 120) first = first[..120];
        return $"{level}: {first}";
    }

    [GeneratedRegex("""'[^']*'|"[^"]*"|(?:~|/)[^\s:,;()]+""")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"-?\d+(?:\.\d+)?")]
    private static partial Regex Numbers();

    private sealed class KindCounter : ILogSink
    {
        private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

        public IReadOnlyDictionary<string, int> Counts
        {
            get { lock (_counts) return new Dictionary<string, int>(_counts, StringComparer.Ordinal); }
        }

        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Warning) return;
            var kind = KindOf(level, message);
            lock (_counts) _counts[kind] = _counts.GetValueOrDefault(kind) + 1;
        }
    }
}

/*
 * Times individual calls to the SQLite preference store and prints one row of statistics per
 * operation. Build chooses the folder and cleans up a temporary one, Run opens an empty store and
 * lists the operations, and Measure warms up, times and summarises each. The rows depend on their
 * order, since the read rows look up what the write rows stored.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Gatefall.Desktop.Cli;
using Gatefall.Platform.Storage;

namespace Gatefall.Desktop.Bench;

/// <summary>`gatefall bench store`: cost per call of the SQLite preference store's writes (each one durable)
/// and reads, as mean, median, p99 and worst in microseconds, plus bytes allocated per call.</summary>
public sealed class StoreBenchmark : IBenchmark
{
    public Command Build()
    {
        var count = new Option<int>("--count") { Description = "Calls measured per operation.", DefaultValueFactory = _ => 2000 };
        var dir = new Option<DirectoryInfo?>("--dir") { Description = "Folder for the benchmark's store file (default: a fresh temporary folder; the disk matters)." };
        var full = new Option<bool>("--sync-full") { Description = "Measure with synchronous FULL (survives a power cut) instead of the default NORMAL (survives a killed process)." };
        var cmd = new Command("store", "Preference store: write and read cost per call.");
        cmd.Options.Add(count);
        cmd.Options.Add(dir);
        cmd.Options.Add(full);
        cmd.SetAction(parse =>
        {
            int n = Math.Max(10, parse.GetValue(count));
            var given = parse.GetValue(dir);
            var folder = given?.FullName ?? Directory.CreateTempSubdirectory("gatefall-bench-").FullName;
            try { return Run(Path.Combine(folder, "bench-prefs.db"), n, parse.GetValue(full)); }
            finally { if (given is null) Directory.Delete(folder, recursive: true); }
        });
        return cmd;
    }

    private static int Run(string path, int n, bool syncEveryWrite)
    {
        // An earlier run may have left its file in a given folder; removing it makes the store
        // start empty.
        if (File.Exists(path)) File.Delete(path);
        using var store = SqlitePreferenceStore.Open(path, syncEveryWrite: syncEveryWrite);
        // Stops here because timings of an in-memory store would say nothing about the disk.
        if (store.IsInMemoryFallback) { Console.Error.WriteLine($"Cannot open a store at {path}."); return 1; }

        Console.WriteLine($"store file: {path}  (journal WAL, synchronous {(syncEveryWrite ? "FULL" : "NORMAL")}; {n} calls per row)");
        Console.WriteLine($"{"operation",-28}{"mean µs",10}{"p50 µs",10}{"p99 µs",10}{"max µs",10}{"B/call",9}");
        // Keys and strings are made before timing so the figures show the store's own cost.
        var keys = Enumerable.Range(0, 64).Select(i => $"Key{i}").ToArray();
        var texts = Enumerable.Range(0, 64).Select(i => $"{i}|{i + 1}|{i + 2}").ToArray();

        Measure("SetInt (same key)", n, i => store.SetInt("Coins", i));
        // The mask equals i % 64 for these indexes, so call 64 returns to Key0. The later hit rows
        // use the same indexes, so even when n is 10 they only ask for keys written here.
        Measure("SetInt (64 keys)", n, i => store.SetInt(keys[i & 63], i));
        Measure("SetFloat", n, i => store.SetFloat("Volume", i * 0.5f));
        Measure("SetString (short)", n, i => store.SetString("Hint1List", texts[i & 63]));
        Measure("GetInt (hit)", n, i => store.GetInt(keys[i & 63]));
        // No row writes this key, so the lookup falls to the default.
        Measure("GetInt (miss)", n, _ => store.GetInt("missing", 1));
        Measure("GetString (hit)", n, i => store.GetString("Hint1List"));
        Measure("HasKey", n, i => store.HasKey(keys[i & 63]));
        // Half the calls with two writes each keep the number of writes near n; the figures are
        // per pair, not per write.
        Measure("two writes (one frame)", n / 2, i => { store.SetInt("Score", i); store.SetInt("BestScore", i); });

        // Failed writes are counted by the store, so they are checked once at the end; the rows
        // are already printed, but the exit code becomes 1.
        if (store.FailedWrites > 0) { Console.Error.WriteLine($"{store.FailedWrites} writes failed."); return 1; }
        return 0;
    }

    private static void Measure(string name, int n, Action<int> call)
    {
        // Up to 200 untimed calls, starting from the same index 0, take first-use costs out of the
        // figures.
        for (int i = 0; i < Math.Min(200, n); i++) call(i);
        // Allocated before the byte counter is read, so the array does not count towards the bytes
        // per call.
        var ticks = new long[n];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            call(i);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        // Read before sorting and formatting, which would otherwise add their own allocations.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(ticks);
        // Converts timer ticks to microseconds: at 10,000,000 ticks per second, 250 ticks are 25
        // µs.
        double us(long t) => t * 1e6 / Stopwatch.Frequency;
        double mean = ticks.Average(t => us(t));
        var inv = CultureInfo.InvariantCulture;
        // The percentiles are positions in the sorted array: for n = 2000, index 1000 is the
        // median, 1980 the p99 and 1999 the worst. For n = 10 the p99 index is 9, the same as the
        // worst. Bytes per call is a whole-number division, so fractions are dropped.
        Console.WriteLine(string.Format(inv, "{0,-28}{1,10:0.0}{2,10:0.0}{3,10:0.0}{4,10:0.0}{5,9}",
            name, mean, us(ticks[n / 2]), us(ticks[(int)(n * 0.99)]), us(ticks[^1]), bytes / n));
    }
}

using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Gatefall.Desktop.Fuzz;

/// <summary>
/// A timed mutation fuzz of one target: inputs are seeds mutated at random (and inputs that were accepted, kept in a
/// bounded pool), each parsed on this thread. A crash is any exception the parser does not name; its input is written
/// to the findings folder. An input that takes longer than <see cref="HangSeconds"/> is written there too and ends the
/// process (exit code 3), since a hung parser cannot be stopped from inside. One input allocating more than
/// <see cref="MemoryLimitBytes"/> counts as a crash of unbounded memory.
/// </summary>
/// <remarks>Main thread; uses a watchdog thread of its own for hangs.</remarks>
public static class FuzzRun
{
    public const double HangSeconds = 10;
    public const long MemoryLimitBytes = 256L * 1024 * 1024;
    private const int PoolLimit = 512;

    public static FuzzReport Run(FuzzTarget target, TimeSpan duration, int seed, string findings, TextWriter log)
    {
        var random = new Random(seed);
        var mutator = new FuzzMutator(random);
        var pool = new List<string>(target.Seeds);
        var crashes = new Dictionary<string, string>(StringComparer.Ordinal);
        long runs = 0, accepted = 0, refused = 0, mostAllocated = 0;
        double slowest = 0;
        var current = new HangWatch();
        using var watchdog = new Timer(_ => current.CheckHang(target.Name, findings, log), null, 1000, 1000);
        var clock = Stopwatch.StartNew();
        // Seeds first, as they are, then mutations until the time is up.
        for (int i = 0; clock.Elapsed < duration; i++)
        {
            string input = i < target.Seeds.Count ? target.Seeds[i] : mutator.Mutate(pool[random.Next(pool.Count)], pool[random.Next(pool.Count)]);
            long before = GC.GetAllocatedBytesForCurrentThread();
            current.Begin(input);
            var started = Stopwatch.GetTimestamp();
            try
            {
                var outcome = target.Run(input);
                if (outcome.Accepted)
                {
                    accepted++;
                    if (pool.Count < PoolLimit) pool.Add(input);
                    else pool[target.Seeds.Count + random.Next(PoolLimit - target.Seeds.Count)] = input;
                }
                else refused++;
            }
            catch (Exception e)
            {
                Keep(crashes, target.Name, Signature(e), input, findings, log, e);
            }
            finally { current.End(); }
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            mostAllocated = Math.Max(mostAllocated, allocated);
            if (allocated > MemoryLimitBytes) Keep(crashes, target.Name, "unbounded memory", input, findings, log, null);
            runs++;
        }
        return new FuzzReport(target.Name, runs, accepted, refused, crashes.Select(c => c.Key + " -> " + c.Value).ToList(), slowest, mostAllocated, clock.Elapsed.TotalSeconds);
    }

    /// <summary>The exception's type and the frame that threw it: one crash found a thousand times is one finding.</summary>
    private static string Signature(Exception e)
    {
        var frame = new StackTrace(e, false).GetFrames().FirstOrDefault(f => f.GetMethod() is not null);
        var method = frame?.GetMethod();
        return $"{e.GetType().Name} in {method?.DeclaringType?.Name}.{method?.Name}";
    }

    private static void Keep(Dictionary<string, string> crashes, string target, string signature, string input, string findings, TextWriter log, Exception? e)
    {
        if (crashes.ContainsKey(signature)) return;
        var file = WriteFinding(findings, target, "crash", input);
        crashes[signature] = file;
        log.WriteLine($"{target}: {signature}: {e?.Message ?? "over " + MemoryLimitBytes + " bytes for one input"} (input kept in {file})");
    }

    internal static string WriteFinding(string findings, string target, string kind, string input)
    {
        Directory.CreateDirectory(findings);
        var text = FuzzFinding.Encode(input);
        var name = $"{target}-{kind}-{Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(text)))[..12]}.txt";
        File.WriteAllText(Path.Combine(findings, name), text + "\n", Encoding.ASCII);
        return name;
    }

    // The input being parsed and since when, read by the watchdog thread.
    private sealed class HangWatch
    {
        private readonly object _gate = new();
        private string? _input;
        private long _since;

        public void Begin(string input)
        {
            lock (_gate) { _input = input; _since = Stopwatch.GetTimestamp(); }
        }

        public void End()
        {
            lock (_gate) _input = null;
        }

        public void CheckHang(string target, string findings, TextWriter log)
        {
            string? input;
            lock (_gate)
            {
                if (_input is null || Stopwatch.GetElapsedTime(_since).TotalSeconds < HangSeconds) return;
                input = _input;
            }
            var file = WriteFinding(findings, target, "hang", input);
            log.WriteLine($"{target}: one input has been parsing for over {HangSeconds} s (input kept in {file}); stopping.");
            log.Flush();
            Environment.Exit(3);
        }
    }
}

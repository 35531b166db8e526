using BenchmarkDotNet.Attributes;
using Gatefall.Platform.Analytics;

namespace Gatefall.Desktop.Bench.Micro;

/// <summary>The game thread's part of an analytics event: handing it to the journal, whose writer thread commits
/// batches behind (its cost shows only as the allocation of the queued event here).</summary>
[MemoryDiagnoser]
public class JournalBenchmarks
{
    private string _folder = "";
    private AnalyticsJournal _journal = null!;
    private long _t;

    [GlobalSetup]
    public void Setup()
    {
        _folder = MicroScene.TempFolder();
        _journal = AnalyticsJournal.Open(_folder);
    }

    [Benchmark]
    public void Append() => _journal.Write(new AnalyticsEvent
    {
        TimestampMs = ++_t, Session = "bench", Build = "1.0", Kind = AnalyticsEventKind.Progression,
        Status = "Start", Part1 = "World1", Part2 = "Level3",
    });

    [GlobalCleanup]
    public void Cleanup()
    {
        _journal.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

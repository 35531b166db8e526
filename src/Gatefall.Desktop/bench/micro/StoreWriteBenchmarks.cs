using BenchmarkDotNet.Attributes;
using Gatefall.Platform.Storage;

namespace Gatefall.Desktop.Bench.Micro;

/// <summary>Writes to the SQLite preference store as the game makes them, one value at a time, write-through.</summary>
[MemoryDiagnoser]
public class StoreWriteBenchmarks
{
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _folder = MicroScene.TempFolder();
        _store = SqlitePreferenceStore.Open(Path.Combine(_folder, "prefs.db"));
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("Coins", _i++);

    [Benchmark]
    public void SetIntList() => _store.SetString("Hint1List", (_i++ & 15) switch { 0 => "", var k => "1|2|" + k });

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

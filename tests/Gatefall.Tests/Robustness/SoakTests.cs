using Gatefall.Desktop.Soak;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Robustness;

/// <summary>A short soak on a real data folder: no attempt throws, coin-shop draws are whole, and nothing the soak leaves on disk (log files,
/// journal records) holds the home folder or a secret, though the folder's own path holds both.</summary>
public sealed class SoakTests : IDisposable
{
    private const string Secret = "ak-5ecr3t-91c2";
    private readonly string _dir;

    public SoakTests()
    {
        // Under the home folder and named after a secret setting's value: the game logs its data folder at start.
        var home = Environment.GetEnvironmentVariable("HOME")!;
        _dir = Path.Combine(home, ".cache", "gatefall-tests", $"soak-{Secret}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_dir);
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName));
        store.SetString("AttributionKey", Secret);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_short_soak_throws_nothing_and_leaves_no_secret_or_home_path_behind()
    {
        var report = SoakRun.Run(new SoakOptions { Attempts = 12, Seed = 5, DataDir = _dir, MaxSeconds = 20f, ReportEvery = 6, DrawEvery = 3 }, TextWriter.Null);

        Assert.Empty(report.Exceptions);
        Assert.Empty(report.DrawFaults!);
        Assert.InRange(report.Draws, 1, 4);
        Assert.Equal(12, report.Verdicts.Values.Sum());
        Assert.Equal([6, 12], report.Samples.Select(s => s.Attempts));
        Assert.All(report.Samples, s => Assert.True(s.StoreBytes > 0 && s.JournalBytes > 0 && s.LogBytes > 0));

        var home = Environment.GetEnvironmentVariable("HOME")!.TrimEnd('/');
        var logs = Directory.GetFiles(Path.Combine(_dir, "logs"));
        Assert.NotEmpty(logs);
        var texts = logs.Select(File.ReadAllText).ToList();
        Assert.Contains(texts, t => t.Contains("Data folder: ~/.cache/gatefall-tests/soak-[secret]-", StringComparison.Ordinal));
        var records = AnalyticsJournal.ReadAll(_dir);
        Assert.NotEmpty(records);
        texts.AddRange(records.Select(r => r.ToString()));
        foreach (var text in texts)
        {
            Assert.DoesNotContain(Secret, text);
            Assert.DoesNotContain(home + "/", text);
        }
        Assert.True(logs.Sum(f => new FileInfo(f).Length) <= (RollingFileLogSink.DefaultKeepFiles + 1) * RollingFileLogSink.DefaultMaxBytes);
    }

    [Theory]
    // Lines that differ only in numbers, names and paths are one kind; the first line of a stack trace stands for it.
    [InlineData("Preferences: write of 'Coins' failed in /tmp/a/prefs.db: disk full (3 failures so far)", "Preferences: write of 'big7' failed in /var/x/prefs.db: disk full (12 failures so far)")]
    [InlineData("Update of Ball(Clone) threw: System.Exception: x\n   at A.B()", "Update of Ball(Clone) threw: System.Exception: x\n   at C.D()")]
    [InlineData("Told the player: \"Your save\" at 1.5 s", "Told the player: \"Another\" at 22 s")]
    public void Log_lines_of_one_kind_count_together(string one, string other) =>
        Assert.Equal(SoakRun.KindOf(LogLevel.Warning, one), SoakRun.KindOf(LogLevel.Warning, other));

    [Fact]
    public void Log_lines_of_other_kinds_or_levels_stay_apart()
    {
        Assert.NotEqual(SoakRun.KindOf(LogLevel.Warning, "journal full"), SoakRun.KindOf(LogLevel.Error, "journal full"));
        Assert.NotEqual(SoakRun.KindOf(LogLevel.Warning, "ad load failed: nofill"), SoakRun.KindOf(LogLevel.Warning, "ad show failed: nofill"));
    }
}

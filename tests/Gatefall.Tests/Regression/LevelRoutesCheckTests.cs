using Gatefall.Gameplay.Levels;
using Gatefall.Tests.Support;
using Xunit.Abstractions;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The machine proof of the shipped levels, as `gatefall levels check` runs it: every level's reference
/// route passes with at least one star on every seed. Three seeds here keep the suite's cost to well
/// under a minute; the command's default is five.
/// </summary>
public sealed class LevelRoutesCheckTests(ITestOutputHelper output)
{
    private const int Seeds = 3;

    [Fact]
    public void Every_shipped_level_passes_its_reference_route_on_every_seed()
    {
        var log = new StringWriter();
        log.WriteLine($"levels check on {Seeds} seeds");
        var rows = LevelsCheck.Run(Seeds, log, naiveSeeds: 0);
        output.WriteLine(log.ToString());
        Assert.Equal(LevelLibrary.LoadSources(Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.SourceFolder)).Count, rows.Count);
        // The runs of all levels share one queue; the lines still come one per level, in level order.
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.Level));
        var failed = rows.Where(r => !r.Ok).Select(LevelsCheck.Line).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        // The gates can only multiply what reaches them: no run carries more balls than the level's bound.
        foreach (var r in rows)
            Assert.True(r.PeakBalls <= LevelValidator.Bound(ReferenceRoute.SourceFor(r.Level, out _)!), $"{r.Name}: peak {r.PeakBalls}");
    }
}

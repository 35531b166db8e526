using System.Text.RegularExpressions;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>`gatefall play --headless --repeat R`: the same run played again in one process, where the runtime is warm.</summary>
public sealed partial class PlayRepeatTests
{
    // A repeat must start from what the first run started from: anything a run leaves behind in the process (a static
    // cache, a pool, the random generator, the screen) would show here as a different outcome or trajectory on a later run.
    [Fact]
    public void Every_repeat_plays_the_same_outcome_and_prints_its_own_speed()
    {
        var (code, output) = GatefallProcess.Run("play", "--headless", "--level", "3", "--route", "reference", "--seed", "2", "--repeat", "3", "--physics-hash");

        Assert.True(code == 0, output);
        var outcomes = output.Split('\n').Where(l => l.StartsWith("{\"level\":", StringComparison.Ordinal)).Select(l => WallMs().Replace(l, "")).ToList();
        Assert.Equal(3, outcomes.Count);
        Assert.Contains("\"verdict\":\"success\"", outcomes[0]);
        Assert.All(outcomes, o => Assert.Equal(outcomes[0], o));
        var hashes = output.Split('\n').Where(l => l.StartsWith("physics hash ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, hashes.Count);
        Assert.All(hashes, h => Assert.Equal(hashes[0], h));
        for (int run = 1; run <= 3; run++)
            Assert.Matches($@"speed \(run {run} of 3\): [0-9.]+ s of level play in [0-9]+ ms: [0-9]+x real time; physics steps [0-9]+ ms of it", output);
    }

    [GeneratedRegex("\"wallMs\":[0-9]+")]
    private static partial Regex WallMs();
}

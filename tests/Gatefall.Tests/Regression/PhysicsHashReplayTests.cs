using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Regression;

/// <summary>A deterministic run replays to the same physics hash: a shipped level's own routes played twice on the
/// same seeds give the same lines, and hashing does not change how the run ends.</summary>
public sealed class PhysicsHashReplayTests
{
    [Fact]
    public void A_level_replays_to_the_same_hash_on_each_seed()
    {
        var plans = LevelHashes.Plans([11], seeds: 2, reference: true, expert: true, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var first = LevelHashes.Play(plans, jobs: 2, out error) ?? throw new Xunit.Sdk.XunitException(error);
        var again = LevelHashes.Play(plans, jobs: 1, out error) ?? throw new Xunit.Sdk.XunitException(error);
        Assert.Equal(4, first.Count);
        Assert.Equal(first.Select(LevelHashes.Line), again.Select(LevelHashes.Line));
        Assert.All(first, r => Assert.InRange(r.Result.PhysicsHash!.Value.Steps, 100, long.MaxValue));
        // Each seed and route plays its own trajectory.
        Assert.Equal(4, first.Select(r => r.Result.PhysicsHash!.Value.Hash).Distinct().Count());
        var plain = LevelRun.Run(new LevelRunOptions { Level = 11, Seed = 1, PhysicsThreads = 1, Route = ReferenceRoute.Build(11, 1, false, out _) });
        Assert.Null(plain.PhysicsHash);
        Assert.Equal((plain.Verdict, plain.Bucket, plain.SimSeconds), (first[0].Result.Verdict, first[0].Result.Bucket, first[0].Result.SimSeconds));
    }
}

/*
 * Boots the game without physics-driven play on a one-level fixture and checks when the level
 * moves from Gaming to Result. Each test takes its own harness from Boot, runs one frame before
 * reading the level, then edits its counters or ball parents by hand and advances time.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class LevelVerdictTests
{
    private static GameHarness Boot(int need = 2) => GameHarness.Start(new GameHarnessOptions
    {
        Resources = GameHarness.FixtureResources(("H", GameHarness.HoldingLevel("H", need))),
        Level = 1,
    });

    [Fact]
    public void The_bucket_floor_trigger_is_shrunk_at_the_start()
    {
        using var h = Boot();
        h.Frames(1);
        var box = h.Level.Transform.Find("Bucket/DestroyTrigger 1")!.GameObject.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(0.1f, 0.008f, 0.1f), box.size);
    }

    [Fact]
    public void Meeting_the_requirement_early_gives_no_verdict_while_balls_are_in_play()
    {
        using var h = Boot(need: 2);
        h.Frames(1);
        // Five counted against a need of 2, yet the fixture's own holder is still under ballPar,
        // so first stays true.
        h.Level.buckballnum = 5;
        h.RunSeconds(2f);
        Assert.Equal(GameState.Gaming, h.Controller.GameState);
        Assert.True(h.Level.first);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Copies_added_while_balls_roll_postpone_the_verdict_until_the_container_empties(int counted, bool success)
    {
        using var h = Boot(need: 2);
        h.Frames(1);
        var level = h.Level;
        var copy = new GameObject("Ball(Clone)");
        copy.Transform.SetParent(level.ballPar);
        // Removes what the fixture put in play, leaving the copy as the reason the verdict waits.
        GameObject.Destroy(level.ballPar!.Find("Holder")!.GameObject);
        h.RunSeconds(1f);
        Assert.True(level.first);
        Assert.Equal(GameState.Gaming, h.Controller.GameState);

        level.buckballnum = counted;
        copy.Transform.SetParent(level.bucketBall);
        h.Frames(1);
        Assert.False(level.first);
        // The verdict lags the emptied container: still Gaming after 0.46 s, Result by 0.52 s.
        h.RunSeconds(0.46f);
        Assert.Equal(GameState.Gaming, h.Controller.GameState);
        h.RunSeconds(0.06f);
        Assert.Equal(GameState.Result, h.Controller.GameState);
        h.RunSeconds(1.2f);
        // Two counted meets the need and moves the user to level 2; one leaves level 1.
        Assert.Equal(success ? 2 : 1, Framework.Game.User.LevelNum);
    }

    [Fact]
    public void The_ball_count_is_the_balls_in_play_plus_those_counted()
    {
        using var h = Boot();
        h.Frames(1);
        var level = h.Level;
        new GameObject("Ball(Clone)").Transform.SetParent(level.ballPar);
        level.buckballnum = 4;
        // 1 from the fixture + 1 copy + 4 counted = 6.
        Assert.Equal(6, level.GetBallNums());
    }
}

using Gatefall.Gameplay.Levels;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The shipped levels without their routes: each rests untouched, the checklist's sweeper empties each, and a
/// missing or failing route is named. The routes themselves are proved in <see cref="LevelRoutesCheckTests"/>,
/// a class of its own so the two long groups run side by side.
/// </summary>
public sealed class LevelsCheckTests
{
    public static TheoryData<int> Levels() =>
        new(Enumerable.Range(1, LevelLibrary.LoadSources(Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.SourceFolder)).Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Untouched_level_stays_at_rest_for_five_seconds(int level)
    {
        // At 0° every start ball rests where it was placed and nothing triggers without input: no ball is
        // counted or copied, and no chain counts a ball or breaks.
        var src = ReferenceRoute.SourceFor(level, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        int chains = 0, loaded = 0;
        var run = Gatefall.Gameplay.LevelRun.Run(new Gatefall.Gameplay.LevelRunOptions
        {
            Level = level, Seed = 1, MaxSeconds = 5,
            Observe = lv =>
            {
                var all = lv.GetComponentsInChildren<Gatefall.Gameplay.ChainMan>();
                chains = Math.Max(chains, all.Length);
                loaded = Math.Max(loaded, all.Count(c => c.CurrCount > 0 || c.Chain is not { IsLive: true }));
            },
        });
        Assert.Equal((Gatefall.Gameplay.LevelRunResult.Unfinished, 0, src.Start, 0), (run.Verdict, run.Bucket, run.PeakBalls, loaded));
        // The watch saw the level's chains (a level with chains in its grid has them in the scene).
        Assert.Equal(LevelGrid.Parse(src).Chains.Count, chains);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_sweeper_empties_the_maze_from_the_start(int level)
    {
        // Rocking and a slow full turn each way leave no ball trapped: the level reaches its verdict within
        // the sweeper's minute, and no run carries more balls than the level's bound.
        var src = ReferenceRoute.SourceFor(level, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var run = LevelChecklist.Sweep(level, 1, ChecklistRoutes.Sweeper(), 0);
        Assert.True(run.Verdict != Gatefall.Gameplay.LevelRunResult.Unfinished, $"{src.Name}: {run.ToJson()}");
        Assert.InRange(run.PeakBalls, 1, LevelValidator.Bound(src));
    }

    [Theory]
    [InlineData(0, false, "not in the level table")]
    [InlineData(99, false, "not in the level table")]
    [InlineData(3, true, "no expert route")]
    public void Missing_route_is_named(int level, bool expert, string message)
    {
        Assert.Null(ReferenceRoute.Build(level, 1, expert, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Route_events_count_frames_from_the_run_start()
    {
        var events = new[] { new PointerScriptEvent(0.5, PointerAction.Press, 10, 20), new PointerScriptEvent(1.0, PointerAction.Move, 11, 20), new PointerScriptEvent(2.0, PointerAction.Release, 11, 20) };
        var script = ReferenceRoute.ToScript(events, liveFrame: 7);
        Assert.Equal([(37, Platform.Input.InputEventKind.Press), (67, Platform.Input.InputEventKind.Move), (127, Platform.Input.InputEventKind.Release)],
            script.Events.Select(e => (e.Frame, e.Kind)));
    }

    [Fact]
    public void A_level_whose_route_misses_its_need_is_reported_as_failing()
    {
        // Level 1 with no input never empties: every seed ends unfinished and the line says so.
        var row = new LevelCheckRow(1, "L01_FirstTilt", 6,
            [new Gatefall.Gameplay.LevelRunResult(1, 0, Gatefall.Gameplay.LevelRunResult.Unfinished, 0, 6, 0, 10, 90, 900)], []);
        Assert.False(row.Ok);
        Assert.Contains("FAIL seed 1: unfinished 0", LevelsCheck.Line(row));
    }

    [Theory]
    [InlineData(540, 960, 720, 1280)]
    [InlineData(540, 960, 1080, 1080)]
    public void A_route_is_placed_for_its_own_screen_whatever_was_placed_before(int w1, int h1, int w2, int h2)
    {
        // Where the maze shows is measured once per level and screen in a process: a second screen size gets its own.
        static (float X, float Y, int Frame) First(int w, int h)
        {
            var script = ReferenceRoute.Build(1, 0, false, out var error, w, h) ?? throw new Xunit.Sdk.XunitException(error);
            var press = script.Events.First(e => e.Kind == Platform.Input.InputEventKind.Press);
            return (press.X, press.Y, press.Frame);
        }
        var a = First(w1, h1);
        var b = First(w2, h2);
        Assert.Equal(a, First(w1, h1));
        Assert.Equal(b, First(w2, h2));
        Assert.NotEqual((a.X, a.Y), (b.X, b.Y));
        // The maze's centre scales with the screen's width (the camera frames the maze across it).
        Assert.InRange(b.X / w2, a.X / w1 - 0.05f, a.X / w1 + 0.05f);
    }
}

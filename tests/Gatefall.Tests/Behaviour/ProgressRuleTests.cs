using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// How choosing a level bears on progress, through the shipped game scene (hall, HUD, result screens) with a
/// table of fixture levels: passing the level reached moves progress on by one, passing an earlier one leaves
/// it, a later one (reachable only with the command line's --level) never moves it, and a failure never does.
/// </summary>
public sealed class ProgressRuleTests
{
    private const int Rows = 8;

    /// <summary>The ways a level is started.</summary>
    public enum Way
    {
        /// <summary>The game opens, as `play` with no --level and the window do.</summary>
        Opening,
        /// <summary>The hall's play button.</summary>
        HallPlay,
        /// <summary>An entry of the hall's level list.</summary>
        LevelList,
        /// <summary>`play --level N` and `screenshot --level N`.</summary>
        CommandLine,
    }

    public static TheoryData<Way, int, int, bool, int> Cases => new()
    {
        // way, level reached, level asked for, passed, level reached afterwards
        { Way.Opening, 5, 5, true, 6 },
        { Way.Opening, 5, 5, false, 5 },
        { Way.HallPlay, 5, 5, true, 6 },
        { Way.HallPlay, 5, 5, false, 5 },
        { Way.LevelList, 5, 2, true, 5 },
        { Way.LevelList, 5, 2, false, 5 },
        { Way.LevelList, 5, 5, true, 6 },
        { Way.LevelList, 1, 1, true, 2 },
        { Way.CommandLine, 5, 2, true, 5 },
        { Way.CommandLine, 5, 2, false, 5 },
        { Way.CommandLine, 5, 5, true, 6 },
        { Way.CommandLine, 5, 5, false, 5 },
        { Way.CommandLine, 5, 7, true, 5 },
        { Way.CommandLine, 5, 7, false, 5 },
        { Way.CommandLine, 1, 12, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_pass_of_the_level_reached_moves_progress_on(Way way, int reached, int asked, bool pass, int after)
    {
        using var h = GameHarness.Start(new GameHarnessOptions
        {
            Resources = ShippedScreensWithFixtureLevels(),
            Level = reached,
            StartLevel = way == Way.CommandLine ? asked : null,
            Width = 540,
            Height = 960,
        });
        h.Frames(3);
        var c = h.Controller;
        var hall = UIManager.Instance!.MainScreen!;
        if (way is Way.HallPlay or Way.LevelList)
        {
            UIManager.Instance.GameScreen!.OnClickBack();
            h.Frames(2);
            Assert.Equal(GameState.Hall, c.GameState);
            if (way == Way.HallPlay) hall.ClickPlay();
            else hall.OnClickLevel(asked);
            h.Frames(2);
        }

        Assert.Equal(GameState.Gaming, c.GameState);
        Assert.Equal(asked, c.CurrentLevel);
        Assert.Equal(reached, Game.User.LevelNum);

        Finish(h, pass);

        Assert.True(pass ? SuccScreen.HasLiveInstance : FailScreen.HasLiveInstance, "the result screen did not open");
        Assert.Equal(after, Game.User.LevelNum);
        Assert.Equal(after, h.Store.GetInt(AttrName.LevelNum));
    }

    [Fact]
    public void A_locked_entry_of_the_level_list_starts_nothing_and_keeps_progress()
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Resources = ShippedScreensWithFixtureLevels(), Level = 3, Width = 540, Height = 960 });
        h.Frames(3);
        UIManager.Instance!.GameScreen!.OnClickBack();
        h.Frames(2);

        UIManager.Instance.MainScreen!.OnClickLevel(4);
        h.Frames(2);

        Assert.Equal(GameState.Hall, h.Controller.GameState);
        Assert.Equal(3, Game.User.LevelNum);
    }

    [Fact]
    public void After_passing_an_earlier_level_next_goes_on_at_the_level_reached()
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Resources = ShippedScreensWithFixtureLevels(), Level = 5, StartLevel = 2, Width = 540, Height = 960 });
        h.Frames(3);
        Finish(h, pass: true);

        SuccScreen.Instance!.ClickNextLevel();
        h.Frames(2);

        Assert.Equal(5, h.Controller.CurrentLevel);
        Assert.Equal(5, Game.User.LevelNum);
    }

    // Empties the level's ball container with the bucket at or below its need, so the level itself gives the verdict.
    private static void Finish(GameHarness h, bool pass)
    {
        var level = h.Level;
        level.buckballnum = pass ? level.levelNeed : 0;
        foreach (var child in level.ballPar!.Children.ToList()) GameObject.Destroy(child.GameObject);
        Assert.True(pass ? h.RunUntilSuccessScreen(6f) : h.RunUntil(() => FailScreen.HasLiveInstance, 3f), "no verdict");
        h.RunSeconds(0.3f);
    }

    // The shipped scenes and screens, with a table of levels that hold their balls until the test lets them go.
    private static ResourceStore ShippedScreensWithFixtureLevels()
    {
        var mem = new MemoryResourceProvider();
        var table = new System.Text.StringBuilder("{ \"LevelDatas\": [");
        for (int i = 1; i <= Rows; i++)
        {
            if (i > 1) table.Append(',');
            table.Append("{ \"LevelID\": ").Append(i).Append(", \"World\": \"W\", \"Folder\": \"Level\", \"Name\": \"P").Append(i).Append("\" }");
            mem.Add($"Level/P{i}.json", GameHarness.HoldingLevel($"P{i}", need: 3));
        }
        mem.Add(LevelTable_LevelDatas.Path + ".json", table.Append("] }").ToString());
        return new ResourceStore(mem, new FolderResourceProvider(ResourceStore.DefaultFolder));
    }
}

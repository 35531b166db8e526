/*
 * Drives the game controller headless through a harness and checks which level row it loads, how
 * an attempt reaches its verdict, and what is written to the profile and the preference store. A
 * test boots with a small level table, steps a frame so that the level is in place, then calls the
 * controller's methods directly. Verdicts and their consequences arrive after delays, so simulated
 * time is run forward before results are read. The controller comes from the harness, while the
 * profile, the pool and the screens are reached through static properties.
 */
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform.Audio;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class GamePlayTests
{
    /// <summary>
    /// Names run L1 to L{count} in table order, so row r holds "L{r+1}" and the loaded level's name
    /// tells which row was taken. With 40 levels, row 16 is "L17".
    /// </summary>
    private static (string, string)[] HoldingLevels(int count) =>
        Enumerable.Range(1, count).Select(i => ($"L{i}", GameHarness.HoldingLevel($"L{i}"))).ToArray();

    /// <summary>
    /// The level is the stored level number, not a row, and may lie outside the table: callers pass
    /// rows + 1 and 0 as well. The caller owns the harness and disposes it.
    /// </summary>
    private static GameHarness Boot(int level, params (string, string)[] levels) =>
        GameHarness.Start(new GameHarnessOptions { Resources = GameHarness.FixtureResources(levels), Level = level });

    /// <summary>
    /// Level n maps to row n - 1. The cases take the first row, two in between and the last of 40,
    /// which must still count as inside the table.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(17, 16)]
    [InlineData(30, 29)]
    [InlineData(40, 39)]
    public void A_level_within_the_table_plays_its_own_row(int level, int row)
    {
        using var h = Boot(level, HoldingLevels(40));
        h.Frames(1);
        Assert.Equal(level, h.Controller.CurrentLevel);
        Assert.Equal(row, h.Controller.realLevel);
        Assert.Equal($"L{row + 1}", h.Controller.LevelData.Name);
        Assert.Equal(GameState.Gaming, h.Controller.GameState);
        Assert.NotNull(h.Controller.Level);
    }

    // 40 is the campaign's length; 29 and 30 shorter tables, so the skip does not hang on one size.
    [Theory]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(40)]
    public void Beyond_the_table_a_random_row_is_kept_for_retries_and_redrawn_after_a_success(int rows)
    {
        // A stored level of rows + 1 is the first number without a row of its own. With 29 rows,
        // level 30 must get a drawn row no higher than 28.
        using var h = Boot(rows + 1, HoldingLevels(rows));
        h.Frames(1);
        var c = h.Controller;
        int first = c.realLevel;
        // Replays past the table never draw one of the eight teaching levels.
        Assert.InRange(first, GamePlay.ReplaySkipsLevels, rows - 1);

        c.GameFail();
        // The restart flag is checked only after 1.2 s because it follows the failure with a
        // delay. The reload that comes next must then keep the drawn row.
        h.RunSeconds(1.2f);
        Assert.True(c.isRestart);
        c.ResetGame(false); // what the fail screen does when it closes
        c.EnterGameState();
        h.Frames(1);
        Assert.Equal(first, c.realLevel);
        Assert.Equal(rows + 1, c.CurrentLevel);

        // Reloading without a verdict must not redraw either, so the row is compared with the
        // first draw again.
        c.ResStartAgain();
        h.Frames(1);
        Assert.Equal(first, c.realLevel);

        var drawn = new List<int>();
        // Each pass raises the level by one: with 29 rows, the six rounds play levels 31 to 36,
        // all beyond the table. The 0.3 s lets the success sequence finish before Restart loads
        // the next level.
        for (int i = 0; i < 6; i++)
        {
            c.GameSuccess();
            h.RunSeconds(0.3f);
            c.Restart();
            h.Frames(1);
            Assert.Equal(rows + 2 + i, c.CurrentLevel);
            Assert.InRange(c.realLevel, GamePlay.ReplaySkipsLevels, rows - 1);
            Assert.Equal($"L{c.realLevel + 1}", c.LevelData.Name);
            drawn.Add(c.realLevel);
        }
        // A single redraw may land on the first row by chance, so only one of the six has to
        // differ.
        Assert.Contains(drawn, r => r != first);
    }

    /// <summary>
    /// Skipping the first eight levels would leave no row to draw in a table of five or eight, so
    /// the whole table is used. Eight is the boundary case.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    public void A_table_no_longer_than_the_skipped_levels_replays_any_of_its_rows(int rows)
    {
        using var h = Boot(rows + 1, HoldingLevels(rows));
        var drawn = new HashSet<int>();
        // Every round ends in a success, so the level number keeps climbing and each load is a
        // draw beyond the table. Many rounds are needed to see row 0, which the skip would have
        // ruled out.
        for (int i = 0; i < 40; i++)
        {
            h.Frames(1);
            drawn.Add(h.Controller.realLevel);
            h.Controller.GameSuccess();
            h.RunSeconds(0.3f);
            h.Controller.Restart();
        }
        Assert.Contains(0, drawn);
        Assert.All(drawn, r => Assert.InRange(r, 0, rows - 1));
    }

    /// <summary>
    /// The columns are the balls needed, the balls counted and whether that passes. The count must
    /// reach the need: 9 of 10 fails, 14 of 10 passes, and 0 of 0 passes because nothing is
    /// required.
    /// </summary>
    public static TheoryData<int, int, bool> Verdicts => new()
    {
        { 10, 10, true },
        { 10, 9, false },
        { 10, 14, true },
        { 0, 0, true },
        { 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void An_empty_container_gives_the_verdict_half_a_second_after_the_first_frame(int need, int counted, bool success)
    {
        using var h = Boot(1, ("E", GameHarness.EmptyLevel("E", need, counted)));
        h.Frames(1);
        // The two checks bracket the half second: still in play at 0.4 s, decided at 0.6 s.
        // Nothing calls for the verdict here; the controller reaches it by itself.
        h.RunSeconds(0.4f);
        Assert.Equal(GameState.Gaming, h.Controller.GameState);
        h.RunSeconds(0.2f);
        Assert.Equal(GameState.Result, h.Controller.GameState);
        // The result state comes first and its consequences later, so more time is run before the
        // profile is read. A pass moves the level from 1 to 2 and leaves the failure record at 0;
        // a failure keeps level 1 and records it.
        h.RunSeconds(1.2f);
        Assert.Equal(success ? 2 : 1, Game.User.LevelNum);
        Assert.Equal(success ? 0 : 1, Game.User.LevelFailNew.Value);
        Assert.Equal(success, h.LogLines.Contains("Pass Level :1"));
        Assert.Equal(!success, h.Controller.isRestart);
    }

    /// <summary>
    /// All four orders are tried, and the first call must win. Success twice gives level 2, not 3,
    /// and one log line; failure then success leaves level 1 with the failure recorded and no pass
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void One_attempt_yields_one_verdict(bool firstSuccess, bool secondSuccess)
    {
        using var h = Boot(1, HoldingLevels(3));
        h.Frames(1);
        var c = h.Controller;
        if (firstSuccess) c.GameSuccess(); else c.GameFail();
        h.Frames(1);
        if (secondSuccess) c.GameSuccess(); else c.GameFail();
        h.RunSeconds(1.5f);
        Assert.Equal(firstSuccess ? 2 : 1, Game.User.LevelNum);
        Assert.Equal(firstSuccess ? 0 : 1, Game.User.LevelFailNew.Value);
        Assert.Equal(firstSuccess ? 1 : 0, h.LogLines.Count(l => l.StartsWith("Pass Level :", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_failure_at_the_level_reached_is_recorded_once_and_reset_presses_survive_it()
    {
        using var h = Boot(2, HoldingLevels(3));
        // The cast gives access to the log of writes. The final value alone could not show whether
        // it was stored once or twice.
        var store = (RecordingPreferenceStore)h.Store;
        h.Frames(1);
        var c = h.Controller;
        // Set by hand to represent two reset presses, so that the test can see what two failures
        // and then a success do to the count.
        c.ResetCount = 2;
        // Both attempts fail at level 2, but only the first may write LevelFailNew.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            c.GameFail();
            h.RunSeconds(1.2f);
            c.ResetGame(false);
            c.EnterGameState();
            h.Frames(1);
        }
        Assert.Equal(2, Game.User.LevelFailNew.Value);
        Assert.Single(store.Writes, w => w.Key == "LevelFailNew" && Equals(w.Value, 2));
        Assert.Equal(2, c.ResetCount);

        c.GameSuccess();
        h.Frames(1);
        Assert.Equal(2, c.ResetCount); // cleared by the success sequence, 0.2 s later
        h.RunSeconds(0.3f);
        Assert.Equal(0, c.ResetCount);
        Assert.Equal(3, Game.User.LevelNum);
    }

    [Fact]
    public void Play_loads_the_chosen_level_and_only_a_pass_of_the_level_reached_moves_on()
    {
        using var h = Boot(3, HoldingLevels(4));
        h.Frames(1);
        var c = h.Controller;
        Assert.Equal(3, c.CurrentLevel);

        // Choosing level 1 changes what is played, not the level reached, which stays 3 in the
        // profile. Passing level 1 therefore leaves 3, and the next Restart goes back to level 3,
        // whose pass gives 4.
        c.Play(1);
        h.Frames(1);
        Assert.Equal(1, c.CurrentLevel);
        Assert.Equal("L1", c.LevelData.Name);

        c.GameSuccess();
        h.RunSeconds(0.3f);
        Assert.Equal(3, Game.User.LevelNum);

        c.Restart();
        h.Frames(1);
        Assert.Equal(3, c.CurrentLevel);
        Assert.Equal("L3", c.LevelData.Name);

        c.GameSuccess();
        h.RunSeconds(0.3f);
        Assert.Equal(4, Game.User.LevelNum);
    }

    /// <summary>
    /// The chosen level 2 must survive the failure even though the level reached is 3. The logged
    /// restart flag confirms that the reload ran as a retry.
    /// </summary>
    [Fact]
    public void A_retry_of_a_chosen_level_replays_that_level()
    {
        using var h = Boot(3, HoldingLevels(4));
        h.Frames(1);
        var c = h.Controller;
        c.Play(2);
        h.Frames(1);
        c.GameFail();
        h.RunSeconds(1.2f);
        c.ResetGame(false);
        c.EnterGameState();
        h.Frames(1);
        Assert.Equal(2, c.CurrentLevel);
        Assert.Equal("L2", c.LevelData.Name);
        Assert.Contains("isRestart True", h.LogLines);
    }

    /// <summary>
    /// Zero is raised to 1 in the profile itself, not just for the load, so the row becomes 0 and
    /// not -1.
    /// </summary>
    [Fact]
    public void A_stored_level_of_zero_starts_at_level_one()
    {
        using var h = Boot(0, HoldingLevels(2));
        h.Frames(1);
        Assert.Equal(1, Game.User.LevelNum);
        Assert.Equal(1, h.Controller.CurrentLevel);
        Assert.Equal(0, h.Controller.realLevel);
    }

    [Fact]
    public void A_reset_destroys_parked_balls_and_replaces_the_level()
    {
        using var h = Boot(1, HoldingLevels(2));
        h.Frames(1);
        var c = h.Controller;
        var oldLevel = c.Level!;
        // The object's name serves as the pool key, and the same string is used below to ask for
        // it back.
        var parked = new Platform.GameObject("Ball(Clone)");
        parked.Transform.SetParent(c.DuiXiang);
        DuiXiangChi.Instance.PutInPool(parked);
        c.ResStartAgain();
        h.Frames(1);
        Assert.False(parked.IsLive);
        Assert.False(oldLevel.IsLive);
        Assert.NotSame(oldLevel, c.Level);
        // Destroying the ball is not enough: the pool must also drop its entry, or a later request
        // would hand out a dead object.
        Assert.Null(DuiXiangChi.Instance.GetInPool("Ball(Clone)"));
        Assert.Equal(0, c.DuiXiang!.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayAudio_selects_the_clip_and_plays_it_only_with_sound_on(bool soundOn)
    {
        using var h = Boot(1, HoldingLevels(1));
        h.Frames(1);
        var c = h.Controller;
        var gate = AudioClip.CreateSilent("gate", 1f);
        var win = AudioClip.CreateSilent("win", 1f);
        // The clip list is replaced so that indexes 0 and 1 are known. The clip must be selected
        // even with sound off; only playback follows the setting. The second call also checks
        // switching while the first clip may still be playing.
        c.clips = [gate, win];
        Game.User.SoundEnable.Value = soundOn;
        c.PlayAudio(0);
        Assert.Same(gate, c.Source!.Clip);
        Assert.Equal(soundOn, c.Source.IsPlaying);
        c.PlayAudio(1);
        Assert.Same(win, c.Source.Clip);
        Assert.Equal(soundOn, c.Source.IsPlaying);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_its_state()
    {
        using var h = Boot(2, HoldingLevels(3));
        h.Frames(1);
        var first = h.Controller;
        var other = new Platform.GameObject("Second");
        // The duplicate takes its whole game object with it, which is checked after a frame.
        // Starting at level 2 makes the first controller's kept state tell apart from a new start
        // at level 1.
        var second = other.AddComponent<GamePlay>();
        h.Frames(1);
        Assert.Same(first, GamePlay.Instance);
        Assert.True(second.IsDuplicate);
        Assert.False(other.IsLive);
        Assert.Equal(2, first.CurrentLevel);
    }

    /// <summary>
    /// Refs are paths below the level's root, so "Bucket/Counted" is the child Counted of Bucket.
    /// </summary>
    private const string StarLevel = """
        { "name": "S", "components": [ { "type": "Level", "levelNeed": 1, "ballPar": { "ref": "ballPar" },
            "bucketBall": { "ref": "Bucket/Counted" }, "stars": { "ref": "Stars" } } ],
          "children": [
            { "name": "ballPar", "children": [ { "name": "Holder" } ] },
            { "name": "Stars", "components": [ { "type": "Stars" } ] },
            { "name": "Bucket", "children": [
              { "name": "DestroyTrigger 1", "components": [ { "type": "BoxCollider", "isTrigger": true } ] }, { "name": "Counted" } ] } ] }
        """;

    [Fact]
    public void A_success_hides_the_star_display_at_once()
    {
        using var h = Boot(1, ("S", StarLevel));
        h.Frames(1);
        var stars = h.Level.stars!;
        Assert.True(stars.GameObject.ActiveSelf);
        h.Controller.GameSuccess();
        // No frame is stepped after the success, so the hiding and the state change must happen
        // inside the call and not in the delayed success sequence.
        Assert.False(stars.GameObject.ActiveSelf);
        Assert.Equal(GameState.Result, h.Controller.GameState);
    }

    /// <summary>
    /// The best score is stored as text but must be compared as a number: 3 does not beat "12",
    /// although it sorts after it as text. Equalling the best is no record, and text that is not a
    /// number is beaten by 4.
    /// </summary>
    public static TheoryData<string, int, bool, string> BestScores => new()
    {
        { "5", 7, true, "7" },
        { "5", 5, false, "5" },
        { "12", 3, false, "12" },
        { "not a number", 4, true, "4" },
    };

    [Theory]
    [MemberData(nameof(BestScores))]
    public void The_result_state_records_a_beaten_best_score(string best, int score, bool record, string stored)
    {
        using var h = Boot(1, HoldingLevels(1));
        h.Frames(1);
        var c = h.Controller;
        Game.User.BestScore.Value = best;
        c.Score = score;
        c.EnterResultState(true);
        Assert.Equal(GameState.Result, c.GameState);
        Assert.Equal(record, c.IsNewRecord);
        Assert.Equal(stored, Game.User.BestScore.Value);

        // A second call in the result state changes nothing.
        c.Score = score + 100;
        // The raised score would beat the stored best, so unchanged values show that the second
        // call does no comparison.
        c.EnterResultState(false);
        Assert.Equal(record, c.IsNewRecord);
        Assert.Equal(stored, Game.User.BestScore.Value);
    }

    [Fact]
    public void The_first_start_of_the_level_reached_is_recorded_once_per_level()
    {
        using var h = Boot(2, HoldingLevels(3));
        var store = (RecordingPreferenceStore)h.Store;
        h.Frames(1);
        var c = h.Controller;
        Assert.Equal(2, Game.User.LevelPlayNew.Value);
        // Taken after the first start, so the two further starts below add exactly 2. Play counts
        // include every start, while LevelPlayNew is written once for level 2.
        int plays = Game.User.CurrentPlayCount;
        c.ResStartAgain();
        c.Play(1); // not the level reached: no first-start record
        h.Frames(1);
        Assert.Single(store.Writes, w => w.Key == "LevelPlayNew" && Equals(w.Value, 2));
        Assert.Equal(2, Game.User.LevelPlayNew.Value);
        Assert.Equal(plays + 2, Game.User.CurrentPlayCount);
    }

    [Fact]
    public void The_stage_is_ready_once_the_loading_mask_has_faded()
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1 });
        h.Frames(1);
        var mask = Screens.UIManager.Instance!.loadingMaskImage!;
        Assert.False(h.Controller.IsStageReady);
        Assert.True(mask.GameObject.ActiveSelf);
        // Halfway through the fade the mask must be partly transparent; the wide range allows for
        // frame timing. By 1.1 s it is gone and the stage is ready.
        h.RunSeconds(0.5f);
        Assert.False(h.Controller.IsStageReady);
        Assert.InRange(mask.color.A, 0.2f, 0.8f);
        h.RunSeconds(0.6f);
        Assert.True(h.Controller.IsStageReady);
        Assert.False(mask.GameObject.ActiveSelf);

        h.Controller.Score = 7;
        Assert.Equal("7", Screens.UIManager.Instance.GameScreen!.Score!.text);

        h.Controller.EnterHallState();
        Assert.Equal(GameState.Hall, h.Controller.GameState);
        // IsPlaying stays true in the hall, so it cannot be used to tell whether a level is in
        // play; IsGameState can.
        Assert.True(h.Controller.IsPlaying);
        Assert.False(h.Controller.IsGameState);
    }
}

/*
 * Checks the in-game HUD against a running game scene: its counters, guide, reset and back
 * buttons, and its layout on a notched phone. Tests act through the HUD or the controller and read
 * the outcome from the widgets, the controller's state, the preference store and the reported
 * progression events. Most use one scene held in a field, while the notch test boots its own
 * because the device model has to be set before the boot.
 */
using Gatefall.Gameplay;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The HUD inside the real game scene, level 1 loaded and in play.</summary>
public sealed class GameScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// scene and Dispose ends it.
    /// </summary>
    private readonly ScreenScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The width is 100 + 20 * (characters - 1): "7/20" has four characters and gives 160,
    /// "120/100" has seven and gives 220. A count above the need is shown as it is, not capped.
    /// </summary>
    [Theory]
    [InlineData(7, 20, "7/20", 160f)]
    [InlineData(0, 5, "0/5", 140f)]
    [InlineData(120, 100, "120/100", 220f)]
    public void The_badge_is_100_wide_plus_20_per_character_beyond_the_first(int count, int need, string text, float width)
    {
        _s.Game.Level!.levelNeed = need;

        _s.Hud.SetNeedScoreBall(count);

        Assert.Equal(text, _s.Hud.NeedScore!.text);
        // Label and background must get the same width, and the background's height stays at 96
        // whatever the text.
        Assert.Equal(width, _s.Hud.NeedScore.rectTransform!.rect.Width, 3);
        Assert.Equal(width, _s.Hud.scoreBg!.rect.Width, 3);
        Assert.Equal(96f, _s.Hud.scoreBg.rect.Height, 3);
    }

    [Fact]
    public void Balls_in_play_go_to_the_label_and_to_the_controller_score()
    {
        _s.Hud.SetScoreBall(42);

        Assert.Equal(42, _s.Game.Score);
        Assert.Equal("42", _s.Hud.Score!.text);
    }

    [Fact]
    public void The_guide_shows_beside_the_counters_on_every_enabling_until_the_maze_is_first_turned()
    {
        var hud = _s.Hud;
        Assert.True(hud.Guide!.ActiveSelf);
        Assert.True(hud.start!.ActiveSelf);
        Assert.True(hud.Ingame!.ActiveSelf);

        // Starting play hides the guide but does not mark it as seen, which is why enabling the
        // HUD again brings it back.
        _s.Game.PlayerStart();
        Assert.False(hud.Guide.ActiveSelf);
        Assert.False(hud.start.ActiveSelf);
        Assert.True(hud.Ingame.ActiveSelf);
        Assert.True(hud.LevelText!.GameObject.ActiveSelf);
        Assert.True(hud.BtnResset!.GameObject.ActiveSelf);

        hud.GameObject.SetActive(false);
        hud.GameObject.SetActive(true);
        Assert.True(hud.Guide.ActiveSelf);
        Assert.True(hud.Ingame.ActiveSelf);

        // Only turning the maze stores the hint as seen. From then on, enabling the HUD leaves the
        // guide hidden.
        _s.Game.MazeTurned();
        Assert.False(hud.Guide.ActiveSelf);
        Assert.True(_s.Store.GetInt("SwipeHintSeen", 0) != 0);
        hud.GameObject.SetActive(false);
        hud.GameObject.SetActive(true);
        Assert.False(hud.Guide.ActiveSelf);
        Assert.False(hud.start.ActiveSelf);
    }

    [Fact]
    public void Meeting_the_requirement_trades_reset_and_caption_for_fast_forward_and_success_hides_it()
    {
        var hud = _s.Hud;
        // Reset button and caption are visible once play has started, so their absence below comes
        // from CloseLevAndResset.
        _s.Game.PlayerStart();

        hud.CloseLevAndResset();
        Assert.False(hud.BtnResset!.GameObject.ActiveSelf);
        Assert.False(hud.LevelText!.GameObject.ActiveSelf);
        Assert.True(hud.FastForward!.ActiveSelf);

        hud.GameSucc();
        Assert.False(hud.FastForward.ActiveSelf);
        Assert.Equal(GameState.Result, _s.Game.GameState);
    }

    [Fact]
    public void Reset_reloads_the_level_without_the_guide_and_counts_the_press()
    {
        _s.Game.PlayerStart();
        var before = _s.Game.Level;

        _s.Hud.OnClickReset();
        Assert.Equal("Click", _s.Hud.BtnResset!.GetCurrentAnimatorStateInfo(0).Name);
        // The click animation starts at once, but the reload follows later, so time is run before
        // the level is compared. One press must give exactly one event of each kind.
        _s.Run(1.2f);

        Assert.NotSame(before, _s.Game.Level);
        Assert.Equal(1, _s.Game.ResetCount);
        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.False(_s.Hud.Guide!.ActiveSelf);
        Assert.Single(_s.Progression("continuePage"), e => e.Part2 == "replay" && e.Part3 == "1");
        Assert.Single(_s.Progression("replaypage"), e => e.Part2 == "times" && e.Part3 == "1");
    }

    [Fact]
    public void Reset_is_ignored_once_the_attempt_has_a_verdict()
    {
        _s.Game.GameSuccess();
        var level = _s.Game.Level;

        // One press comes right after the verdict and one after the success sequence has run.
        // Neither may replace the level, count as a reset or send an event.
        _s.Hud.OnClickReset();
        _s.Run(0.5f);
        _s.Hud.OnClickReset();

        Assert.Same(level, _s.Game.Level);
        Assert.Equal(0, _s.Game.ResetCount);
        Assert.Empty(_s.Progression("continuePage"));
    }

    [Fact]
    public void Three_resets_are_reported_with_the_completion_and_then_cleared()
    {
        for (int i = 0; i < 3; i++)
        {
            _s.Hud.OnClickReset();
            // Each press is given time to finish its reload before the next one.
            _s.Run(1.2f);
        }

        _s.Game.GameSuccess();
        // The report is sent and the count cleared by the delayed success sequence, not by
        // GameSuccess itself. Part2 carries the three presses, so the report must be made before
        // the count is cleared.
        _s.Run(0.5f);

        var report = Assert.Single(_s.Progression("continuePage2"));
        Assert.Equal(ProgressionStatus.Complete.ToString(), report.Status);
        Assert.Equal("3", report.Part2);
        Assert.Equal("1", report.Part3);
        Assert.Equal(0, _s.Game.ResetCount);
    }

    [Fact]
    public void Back_goes_to_the_hall()
    {
        _s.Hud.OnClickBack();

        Assert.Equal(GameState.Hall, _s.Game.GameState);
        Assert.False(_s.Hud.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_caption_reads_level_1_before_any_level_is_set()
    {
        var copy = Platform.GameObject.Instantiate(_s.Hud.GameObject);

        Assert.Equal("LEVEL 1", copy.GetComponent<GameScreen>()!.LevelText!.text);
    }
}

/// <summary>The HUD's top groups clear a notch on a notched phone.</summary>
public sealed class GameScreenNotchTests
{
    /// <summary>
    /// A negative offsetMax.Y lowers the top edge, so -44 moves the group down by 44 units and 0
    /// leaves it in place.
    /// </summary>
    [Theory]
    [InlineData("iPhone10,3", -44f)]
    [InlineData("Desktop", 0f)]
    public void The_top_bar_and_the_counters_move_down_on_a_notched_phone(string model, float top)
    {
        // The model source is static and is set before the boot, so that the HUD finds it when it
        // wakes. Both cases set it, which keeps the result independent of the machine running the
        // test.
        using var s = new ScreenScene(beforeBoot: () => Framework.DeviceInfo.ModelSource = () => model);
        var bar = s.Hud.Transform.Find("TopBar")!.GameObject.GetComponent<RectTransform>()!;
        // The counters wake when the guide first gives way to them.
        s.Game.PlayerStart();
        var counters = s.Hud.Ingame!.GetComponent<RectTransform>()!;

        Assert.Equal(top, bar.offsetMax.Y);
        Assert.Equal(top, counters.offsetMax.Y);
    }
}

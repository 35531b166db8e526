/*
 * Opens the success screen in a booted scene and checks its stars, captions, stored bests and next
 * button. Most tests go through Open, which sets stars and score on the running game and asks the
 * UI manager for the screen directly. The next-button test goes through GameSuccess instead,
 * because it needs the level number to advance and the HUD to hide. Stored values are read from
 * the scene's own preference store.
 */
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The success screen as the game opens it, from the real scene and template.</summary>
public sealed class SuccScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();

    public void Dispose() => _s.Dispose();

    private SuccScreen Open(int score, int stars)
    {
        // Stars and score are set before the screen is asked for, since it takes both from the
        // game as it opens; the frame afterwards lets it finish starting.
        _s.Game.Level!.stars!.starnum = stars;
        _s.Game.Score = score;
        _s.Ui.ShowSuccScreen();
        _s.Frame();
        return SuccScreen.Instance ?? throw new InvalidOperationException("no success screen");
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(1, false, false)]
    [InlineData(0, false, false)]
    public void Earned_stars_beyond_the_first_take_its_colour(int stars, bool second, bool third)
    {
        // The unearned colour is read from the template, because the opened screen may already
        // have recoloured its own stars.
        var template = _s.Ui.SuccScreenTemplate!.GetComponent<SuccScreen>()!;
        var unearned = template.Stars[1]!.color;

        var screen = Open(10, stars);

        var gold = screen.Stars[0]!.color;
        Assert.NotEqual(gold, unearned);
        Assert.Equal(second ? gold : unearned, screen.Stars[1]!.color);
        Assert.Equal(third ? gold : unearned, screen.Stars[2]!.color);
    }

    /// <summary>
    /// The two bests rise independently. With "34" overall, 12 for the level and a score of 15, the
    /// level best and the caption become 15 while the overall best stays "34". A stored text that
    /// is not a number gives way to the new score.
    /// </summary>
    public static TheoryData<string, int?, int, string, string, int> BestScores => new()
    {
        // stored best of all levels, stored best of this level (null: a save from before per-level bests),
        // score, caption, best of all levels afterwards, best of this level afterwards
        { "12", null, 15, "Best: 15", "15", 15 },
        { "34", null, 15, "Best: 15", "34", 15 },
        { "34", 20, 15, "Best: 20", "34", 20 },
        { "34", 12, 15, "Best: 15", "34", 15 },
        { "15", 15, 15, "Best: 15", "15", 15 },
        { "not a number", null, 4, "Best: 4", "4", 4 },
    };

    [Theory]
    [MemberData(nameof(BestScores))]
    public void The_caption_shows_the_best_of_the_level_just_passed_and_both_bests_rise_to_a_higher_score(
        string storedAll, int? storedLevel, int score, string caption, string allAfter, int levelAfter)
    {
        int level = _s.Game.CurrentLevel;
        Game.User.BestScore.Value = storedAll;
        if (storedLevel is { } b) _s.Store.SetInt(User.LevelBestKey(level), b);
        // Another level's best is planted as a guard: 99 must neither reach the caption nor be
        // changed.
        _s.Store.SetInt(User.LevelBestKey(level + 5), 99);

        var screen = Open(score, 1);

        Assert.Equal(caption, screen.BestScore!.text);
        Assert.Equal(allAfter, _s.Store.GetString(AttrName.BestScore, ""));
        Assert.Equal(levelAfter, _s.Store.GetInt(User.LevelBestKey(level), -1));
        Assert.Equal(99, _s.Store.GetInt(User.LevelBestKey(level + 5), -1));
        Assert.Equal(score.ToString(), screen.Score!.text);
    }

    [Fact]
    public void An_old_save_has_no_level_bests_and_a_failure_adds_none()
    {
        int level = _s.Game.CurrentLevel;
        Assert.False(_s.Store.HasKey(User.LevelBestKey(level)));
        _s.Game.GameFail();
        // The fail screen opens after a delay, so the run has to be long enough for it; the
        // live-instance check proves the failure path really finished before the key is looked
        // for.
        _s.Run(1.5f);
        Assert.True(FailScreen.HasLiveInstance);
        Assert.False(_s.Store.HasKey(User.LevelBestKey(level)));
    }

    [Fact]
    public void The_caption_shows_the_level_just_passed()
    {
        var screen = Open(10, 1);

        Assert.Equal("LEVEL 1", screen.LevelText!.text);
    }

    [Fact]
    public void Next_starts_the_new_level_in_the_same_click_and_the_screen_goes()
    {
        _s.Game.GameSuccess();
        _s.Run(0.5f);
        var screen = SuccScreen.Instance!;
        // The saved level number has moved on to 2 before any click; the click below makes it the
        // level being played.
        Assert.Equal(2, Game.User.LevelNum);
        Assert.False(_s.Hud.GameObject.ActiveSelf);

        screen.ClickNextLevel();

        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(2, _s.Game.CurrentLevel);
        Assert.True(_s.Hud.GameObject.ActiveSelf);
        // The screen stays live until the end of the frame, so its removal can be checked only
        // after one more.
        _s.Frame();
        Assert.False(screen.IsLive);
        Assert.Empty(_s.Popups());
    }

    [Fact]
    public void The_reveal_sequence_shows_the_next_button_after_two_seconds()
    {
        var screen = Open(10, 1);
        // Hidden by hand, so that the button can become active only through the sequence started
        // next.
        screen.BtnNext!.SetActive(false);

        screen.StartShowCancelBtn();
        // 1.9 seconds lies just before the two-second mark, and the further 0.2 reaches 2.1, just
        // past it.
        _s.Run(1.9f);
        Assert.False(screen.BtnNext.ActiveSelf);
        _s.Run(0.2f);

        Assert.True(screen.BtnNext.ActiveSelf);
    }
}

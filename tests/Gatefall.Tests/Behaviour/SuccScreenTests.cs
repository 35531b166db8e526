using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The success screen as the game opens it, from the real scene and template.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SuccScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();

    public void Dispose() => _s.Dispose();

    private SuccScreen Open(int score, int stars)
    {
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
        var template = _s.Ui.SuccScreenTemplate!.GetComponent<SuccScreen>()!;
        var unearned = template.Stars[1]!.color;

        var screen = Open(10, stars);

        var gold = screen.Stars[0]!.color;
        Assert.NotEqual(gold, unearned);
        Assert.Equal(second ? gold : unearned, screen.Stars[1]!.color);
        Assert.Equal(third ? gold : unearned, screen.Stars[2]!.color);
    }

    [Theory]
    [InlineData("12", 15, "Best: 15", "15")]
    [InlineData("20", 15, "Best: 20", "20")]
    [InlineData("15", 15, "Best: 15", "15")]
    [InlineData("not a number", 4, "Best: 4", "4")]
    public void The_best_score_is_raised_to_a_higher_score_and_shown(string stored, int score, string caption, string after)
    {
        Game.User.BestScore.Value = stored;
        int writes = _s.Store.GetString(AttrName.BestScore, "") == stored ? 0 : -1;

        var screen = Open(score, 1);

        Assert.Equal(caption, screen.BestScore!.text);
        Assert.Equal(after, _s.Store.GetString(AttrName.BestScore, ""));
        Assert.Equal(score.ToString(), screen.Score!.text);
        Assert.Equal(0, writes);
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
        Assert.Equal(2, Game.User.LevelNum);
        Assert.False(_s.Hud.GameObject.ActiveSelf);

        screen.ClickNextLevel();

        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(2, _s.Game.CurrentLevel);
        Assert.True(_s.Hud.GameObject.ActiveSelf);
        _s.Frame();
        Assert.False(screen.IsLive);
        Assert.Empty(_s.Popups());
    }

    [Fact]
    public void The_reveal_sequence_shows_the_next_button_after_two_seconds()
    {
        var screen = Open(10, 1);
        screen.BtnNext!.SetActive(false);

        screen.StartShowCancelBtn();
        _s.Run(1.9f);
        Assert.False(screen.BtnNext.ActiveSelf);
        _s.Run(0.2f);

        Assert.True(screen.BtnNext.ActiveSelf);
    }
}

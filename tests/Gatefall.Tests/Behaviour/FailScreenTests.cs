/*
 * Fails a level in a full screen scene, takes the failure screen away in different ways and checks
 * that the same level row starts again. Each test calls GameFail, runs 1.2 seconds so that the
 * screen exists, then acts on it through the static FailScreen.Instance.
 */
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The failure screen replays the level whatever removes it.</summary>
public sealed class FailScreenTests : IDisposable
{
    private readonly ScreenScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Names are either handled in the switch below or are public parameterless UIManager methods,
    /// looked up by exactly this text.
    /// </summary>
    public static TheoryData<string> Removals() => new()
    {
        "retry button", "ShowHallUI", "ShowGameUI", "ShowResultUI", "destroyed",
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Any_removal_replays_the_same_row(string removal)
    {
        _s.Game.GameFail();
        _s.Run(1.2f);
        var screen = FailScreen.Instance ?? throw new InvalidOperationException("no failure screen");
        // Both are kept from before the removal: the replay must build a different level object
        // yet stay on the same row.
        var failed = _s.Game.Level;
        int row = _s.Game.realLevel;
        Assert.True(_s.Game.isRestart);
        Assert.False(_s.Hud.GameObject.ActiveSelf);

        switch (removal)
        {
            case "retry button": screen.ClickReback(); break;
            case "destroyed": GameObject.Destroy(screen.GameObject); break;
            default: typeof(UIManager).GetMethod(removal)!.Invoke(_s.Ui, null); break;
        }
        // One frame passes before the checks, so removal that finishes at the end of a frame is
        // covered too.
        _s.Frame();

        Assert.False(screen.IsLive);
        Assert.Null(FailScreen.Instance);
        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.NotSame(failed, _s.Game.Level);
        Assert.Equal(1, _s.Game.CurrentLevel);
        Assert.Equal(1, Game.User.LevelNum);
        Assert.Equal(row, _s.Game.realLevel);
        Assert.False(_s.Game.isRestart);
        // The reload itself skips the guide, but the HUD was hidden for the result, and enabling it shows the guide again.
        Assert.True(_s.Hud.GameObject.ActiveSelf);
        Assert.True(_s.Hud.Guide!.ActiveSelf);
    }

    [Fact]
    public void The_retry_button_replays_within_the_click()
    {
        _s.Game.GameFail();
        _s.Run(1.2f);

        // No frame runs after the click, so the replay must happen inside the call.
        FailScreen.Instance!.ClickReback();

        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Null(FailScreen.Instance);
    }

    [Fact]
    public void Showing_the_failure_twice_makes_one_screen()
    {
        _s.Game.GameFail();
        _s.Run(1.2f);

        _s.Ui.ShowFailUI();
        _s.Frame();

        // GameFail has already brought up one screen, so the second request must not add another
        // popup.
        Assert.Single(_s.Popups());
    }
}

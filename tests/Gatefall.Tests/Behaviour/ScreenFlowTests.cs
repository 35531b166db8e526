/*
 * Drives the game headless through GameHarness to check how its screens hand over to one another.
 * One test feeds a prebuilt reference route into the harness script, waits for the success screen
 * and presses next; the other forces a failure after some play and presses retry. Both then read
 * the controller's state and level, and check that the result screen is gone.
 */
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The whole road through the real scenes, headless: the launch splash, level 1 played by its reference
/// route to the success screen, on to level 2; and a failure, retried, replaying the same row.
/// </summary>
public sealed class ScreenFlowTests
{
    private const int W = 540, H = 960;

    [Fact]
    public void Launch_then_level_1_by_its_route_then_next_puts_level_2_in_play()
    {
        // Build gets the same width and height as the harness below; keep the two in step.
        var route = ReferenceRoute.Build(1, 0, false, out string error, W, H);
        Assert.True(route is not null, error);
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Scene = "Launch", Width = W, Height = H });
        h.Script.Events.AddRange(route!.Events);

        Assert.True(h.RunUntilSuccessScreen(90f), "the success screen never opened");
        var screen = SuccScreen.Instance!;
        h.Frames(1);
        Assert.Equal("LEVEL 1", screen.LevelText!.text);
        Assert.False(UIManager.Instance!.GameScreen!.GameObject.ActiveSelf);
        // The saved level is already 2 while the screen still reads level 1: progress moves on
        // before next is pressed.
        Assert.Equal(2, Framework.Game.User.LevelNum);

        screen.ClickNextLevel();
        h.Frames(2);

        Assert.Equal(GameState.Gaming, h.Controller.GameState);
        Assert.Equal(2, h.Controller.CurrentLevel);
        // The level table counts from 0, so level 2 is entry 1.
        Assert.Equal(h.Controller.LevelDatas!.LevelDatas[1].Name, h.Controller.LevelData.Name);
        Assert.False(SuccScreen.HasLiveInstance);
        Assert.True(UIManager.Instance!.GameScreen!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_failure_retried_reloads_the_same_row()
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Width = W, Height = H });
        h.RunSeconds(1.5f);
        int row = h.Controller.realLevel;

        h.Controller.GameFail();
        Assert.True(h.RunUntil(() => FailScreen.HasLiveInstance, 3f), "the failure screen never opened");
        FailScreen.Instance!.ClickReback();
        h.Frames(2);

        Assert.Equal(GameState.Gaming, h.Controller.GameState);
        Assert.Equal(row, h.Controller.realLevel);
        Assert.Equal(1, h.Controller.CurrentLevel);
        Assert.False(FailScreen.HasLiveInstance);
    }
}

/*
 * Covers pausing at two levels. PausedScreenTests calls DesktopControls directly inside a
 * ScreenScene, while ScreenKeyTests scripts key events into a full GameHarness, so the path from
 * input to control is covered too. Both read the outcome from shared state: the live PausedScreen,
 * Time.TimeScale and the game's state, level and reset count. Frames are run after most actions,
 * before the screens are checked.
 */
using Gatefall.Platform;
using Gatefall.Platform.Input;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The pause overlay and the desktop keys, in the real scene.</summary>
public sealed class PausedScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// scene and Dispose tears it down.
    /// </summary>
    private readonly ScreenScene _s = new();

    public void Dispose() => _s.Dispose();

    private DesktopControls Keys => _s.Ui.GetComponent<DesktopControls>()!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void The_overlay_freezes_the_clock_and_closing_it_restores_a_scale_of_1(float before)
    {
        Keys.OpenPause();
        _s.Frame();
        Assert.Equal(0f, Time.TimeScale);
        var level = _s.Game.Level!;
        // Taken after the overlay has opened, so a second of running frames must leave it exactly
        // unchanged.
        double scaled = _s.Rt.Time.ScaledTime;
        _s.Run(1f);
        Assert.Equal(scaled, _s.Rt.Time.ScaledTime);

        // Changes the scale behind the overlay's back. Closing must still end at 1, so a start
        // value of 0.5, 2 or 0 may neither be kept nor brought back.
        Time.TimeScale = before;
        PausedScreen.Instance!.OnPointerClick(new PointerEventData());
        _s.Frame();

        Assert.Null(PausedScreen.Instance);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(level, _s.Game.Level);
    }

    [Fact]
    public void A_click_anywhere_on_the_overlay_reaches_it()
    {
        Keys.OpenPause();
        _s.Frame();
        var screen = PausedScreen.Instance!;

        var hits = new List<RaycastResult>();
        // A point close to a corner, so the overlay has to take clicks over its whole area and not
        // just on a card in the middle.
        EventSystem.current!.RaycastAll(new PointerEventData { position = new System.Numerics.Vector2(5, 5) }, hits);

        Assert.NotEmpty(hits);
        // The topmost hit may be a child graphic; GetEventHandler climbs from it to the nearest
        // object that handles clicks, which must be the overlay itself.
        Assert.Same(screen.GameObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(hits[0].gameObject));
    }

    [Fact]
    public void A_second_pause_key_makes_no_second_overlay()
    {
        Keys.OpenPause();
        _s.Frame();
        Keys.OpenPause();
        _s.Frame();

        Assert.Single(ScreenScene.Children(_s.Ui.Top!.Transform));
    }

    [Fact]
    public void Esc_closes_the_top_most_pop_up_before_it_goes_back()
    {
        Keys.OpenPause();
        _s.Frame();
        // The first Back is used up by the overlay, so the game is still in Gaming afterwards.
        // Only the second one, with nothing left to close, leads to the hall.
        Keys.Back();
        _s.Frame();
        Assert.Null(PausedScreen.Instance);
        Assert.Equal(Gameplay.GameState.Gaming, _s.Game.GameState);

        Keys.Back();
        Assert.Equal(Gameplay.GameState.Hall, _s.Game.GameState);
    }

    [Fact]
    public void The_pause_key_does_nothing_while_the_splash_covers_the_game()
    {
        var splash = new GameObject("Splash").AddComponent<Launch>();
        Keys.OpenPause();
        _s.Frame();
        Assert.Null(PausedScreen.Instance);
        Assert.Equal(1f, Time.TimeScale);

        // The same call that was ignored above works once the splash is closed and a frame has
        // run, so the refusal depends on the splash and not on the scene.
        splash.Close();
        _s.Frame();
        Keys.OpenPause();
        _s.Frame();
        Assert.NotNull(PausedScreen.Instance);
    }

    [Fact]
    public void R_presses_the_reset_button_but_not_while_paused()
    {
        Keys.OpenPause();
        _s.Frame();
        Keys.Reset();
        Assert.Equal(0, _s.Game.ResetCount);

        Keys.Back();
        _s.Frame();
        Keys.Reset();
        Assert.Equal(1, _s.Game.ResetCount);
    }
}

/// <summary>The desktop keys read through the input system, as a player presses them.</summary>
public sealed class ScreenKeyTests
{
    [Theory]
    [InlineData(KeyCode.P, "paused")]
    [InlineData(KeyCode.Escape, "hall")]
    [InlineData(KeyCode.R, "reset")]
    [InlineData(KeyCode.Space, "nothing")]
    public void A_key_press_acts_like_its_control(KeyCode key, string effect)
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Width = 540, Height = 960 });
        h.RunSeconds(1.5f);
        // Kept to tell a reset from the other keys: a reset puts a new level object in place,
        // while pausing and going to the hall keep this one.
        var level = h.Controller.Level;

        h.Script.Events.Add(InputEvent.KeyDown(h.NextFrame, key));
        h.Script.Events.Add(InputEvent.KeyUp(h.NextFrame + 1, key));
        h.Frames(3);

        Assert.Equal(effect == "paused", PausedScreen.HasLiveInstance);
        Assert.Equal(effect == "hall" ? Gameplay.GameState.Hall : Gameplay.GameState.Gaming, h.Controller.GameState);
        Assert.Equal(effect == "reset" ? 1 : 0, h.Controller.ResetCount);
        Assert.Equal(effect == "reset", !ReferenceEquals(level, h.Controller.Level));
    }

    [Theory]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.Escape)]
    public void P_opens_the_pause_card_and_P_or_Esc_closes_it_with_the_level_as_it_was(KeyCode close)
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Width = 540, Height = 960 });
        h.RunSeconds(1.5f);
        var level = h.Controller.Level;
        // The same key opens and closes the card, so the case with P also shows that a second
        // press toggles it.
        Tap(h, KeyCode.P);
        Assert.True(PausedScreen.HasLiveInstance);
        Assert.Equal(0f, Time.TimeScale);

        Tap(h, close);

        Assert.False(PausedScreen.HasLiveInstance);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Gameplay.GameState.Gaming, h.Controller.GameState);
        Assert.Same(level, h.Controller.Level);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_on_a_result_screen_goes_back_to_the_level_list(bool success)
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 3, Width = 540, Height = 960 });
        h.RunSeconds(1.5f);
        if (success) h.Controller.GameSuccess();
        else h.Controller.GameFail();
        // A pass of level 3 brings the skin progress pop-up first: Esc leaves it the same way.
        Assert.True(h.RunUntil(() => SuccScreen.HasLiveInstance || FailScreen.HasLiveInstance || UIManager.Instance!.IsRewardPopupOpen, 3f), "no result screen");

        Tap(h, KeyCode.Escape);

        Assert.Equal(Gameplay.GameState.Hall, h.Controller.GameState);
        Assert.False(SuccScreen.HasLiveInstance || FailScreen.HasLiveInstance);
        // The reward pop-up is checked one frame later than the state, after the change to the
        // hall has had time to take effect.
        h.Frames(1);
        Assert.False(UIManager.Instance!.IsRewardPopupOpen || SuccScreen.HasLiveInstance, "a pop-up outlived the way back to the hall");
        Assert.True(UIManager.Instance!.MainScreen!.Panel!.ActiveInHierarchy, "the hall is not shown");
        // A pass of level 3 moves the user's progress on to 4 and a fail leaves it at 3; the
        // controller's current level stays 3 either way.
        Assert.Equal(success ? 4 : 3, Framework.Game.User.LevelNum);
        Assert.Equal(3, h.Controller.CurrentLevel);
    }

    /// <summary>
    /// Presses a key on the next frame and releases it on the one after. Running three frames
    /// covers both events and leaves one more for the screens to react.
    /// </summary>
    private static void Tap(GameHarness h, KeyCode key)
    {
        h.Script.Events.Add(InputEvent.KeyDown(h.NextFrame, key));
        h.Script.Events.Add(InputEvent.KeyUp(h.NextFrame + 1, key));
        h.Frames(3);
    }
}

/*
 * Drives the success screen's next button in a full game scene whose ad network is a scripted
 * TestAdapter. Each test passes level 3 through Pass, with the manual clock moved far enough, or
 * not, for an interstitial to be due, then clicks and steps frames one by one. The game state
 * shows when the next level starts, the adapter's Shown list what was asked for, and the facade's
 * m_lastInterstitialLevel what was recorded.
 */
using Gatefall.Advertising;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The success screen's next button with the ad facade of the shipped scene: an interstitial when one is due,
/// the next level when it ends.</summary>
public sealed class SuccScreenInterstitialTests : IDisposable
{
    private readonly TestAdapter _admob = new(Advertiser.AdMob);
    private readonly ScreenScene _s;

    public SuccScreenInterstitialTests()
    {
        // The adapter has to be registered before the scene boots, so that the facade finds it
        // when it starts.
        _s = new ScreenScene(level: 3, beforeBoot: () => AdNetworks.Register(Advertiser.AdMob, () => _admob));
    }

    public void Dispose() => _s.Dispose();

    private Ads Ads => Ads.Instance ?? throw new InvalidOperationException("the game scene has no ad facade");

    /// <summary>Passes level 3 with <paramref name="seconds"/> on the clock since the facade started.</summary>
    private SuccScreen Pass(double seconds)
    {
        ((ManualClock)_s.Rt.Clock).Advance(seconds);
        // The clock is moved before the success, so the time counts when the click asks whether an
        // interstitial is due: 16 seconds is enough in these tests, 5 is not.
        _s.Game.GameSuccess();
        _s.Run(0.5f);
        // A reward pop-up may stand first; declining it opens the success screen when it goes, at the end of the frame.
        if (RewardPopupSteps.DeclineAny()) _s.Frame();
        return SuccScreen.Instance ?? throw new InvalidOperationException("no success screen");
    }

    [Fact]
    public void A_due_interstitial_plays_first_and_is_recorded_for_the_level_just_passed()
    {
        _admob.Answer = TestAnswer.Succeed;
        var screen = Pass(16);

        screen.ClickNextLevel();
        Assert.Equal(GameState.Result, _s.Game.GameState);
        // The click itself leaves the state at Result. This frame brings the ad up, and the next
        // one carries its end back and starts level 4.
        _s.Frame();
        Assert.Equal(AdType.Interstitial, Assert.Single(_admob.Shown).Type);
        Assert.Equal(GameState.Result, _s.Game.GameState);
        _s.Frame();

        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(4, _s.Game.CurrentLevel);
        Assert.Equal(3, Ads.m_lastInterstitialLevel);
        // Level 3 has just been recorded, so another interstitial for level 4 is refused.
        Assert.False(Ads.CanPlayInterstitial(4));
        _s.Frame();
        Assert.False(screen.IsLive);
    }

    [Fact]
    public void An_interstitial_that_could_not_be_shown_still_leads_on_and_is_not_recorded()
    {
        // Answer is left at the adapter's default, with which the ad is asked for but not shown.
        var screen = Pass(16);

        screen.ClickNextLevel();
        _s.Frame();
        Assert.Equal(GameState.Result, _s.Game.GameState);
        _s.Frame();
        _s.Frame();

        Assert.Single(_admob.Shown);
        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(4, _s.Game.CurrentLevel);
        // -100 is the value the field holds while no interstitial has been recorded.
        Assert.Equal(-100, Ads.m_lastInterstitialLevel);
    }

    [Fact]
    public void With_no_interstitial_due_the_next_level_starts_in_the_same_click()
    {
        var screen = Pass(5);

        screen.ClickNextLevel();

        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(4, _s.Game.CurrentLevel);
        _s.Run(1f);
        Assert.Empty(_admob.Shown);
    }

    [Fact]
    public void Presses_while_the_interstitial_is_on_ask_for_no_second_one()
    {
        _admob.Answer = TestAnswer.Hold;
        var screen = Pass(16);

        screen.ClickNextLevel();
        _s.Frame();
        screen.ClickNextLevel();
        _s.Run(1f);
        Assert.Single(_admob.Shown, s => s.Type == AdType.Interstitial);
        Assert.Equal(GameState.Result, _s.Game.GameState);

        // Completing the held ad does not start the level at once; the result is acted on in the
        // next frame.
        _admob.Held[0].OnAdCompletedSuccess(Advertiser.AdMob);
        _s.Frame();
        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(4, _s.Game.CurrentLevel);
    }

    [Fact]
    public void A_screen_gone_before_the_ad_ends_starts_no_level()
    {
        _admob.Answer = TestAnswer.Hold;
        var screen = Pass(16);
        screen.ClickNextLevel();
        _s.Frame();

        // Destruction takes effect at the end of a frame, so one is run before the ad completes.
        // The ad is still recorded for level 3, although no screen is left to start level 4.
        GameObject.Destroy(screen.GameObject);
        _s.Frame();
        _admob.Held[0].OnAdCompletedSuccess(Advertiser.AdMob);
        _s.Run(0.5f);

        Assert.Equal(GameState.Result, _s.Game.GameState);
        Assert.Equal(3, Ads.m_lastInterstitialLevel);
    }
}

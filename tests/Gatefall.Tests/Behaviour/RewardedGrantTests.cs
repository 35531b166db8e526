/*
 * Plays three reward flows up to the point where a video is asked for, answers that request by
 * hand, and checks what the player then owns. Scene boots a level with a test network that holds
 * its requests; the test presses the reward button, lets a little time run so the request arrives,
 * and calls Answer with the outcome. A second run then lets the pop-up or the draw finish before
 * the store, the live user values and the screens are compared. Answer must come after the button
 * press, as it looks for a held request.
 */
using Gatefall.Advertising;
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The reward buttons go through the ad facade's rewarded video, in the game scene: only a video that earned its
/// reward grants (a skin, the bonus coins, a skin shop unlock); no ad, or a video closed early, leaves the player
/// with what they had.
/// </summary>
public sealed class RewardedGrantTests : IDisposable
{
    /// <summary>
    /// How the held video ends: watched to its reward, completed without one, or never filled.
    /// </summary>
    public enum Outcome { Rewarded, ClosedEarly, NoAd }

    // The bonus pop-up's pay without a remote value.
    private const int DefaultBonus = 5000;

    /// <summary>
    /// Hold keeps a request pending until Answer settles it, so a test can look at the state in
    /// between. xUnit builds a new instance of the class for each case, so held requests don't
    /// carry over.
    /// </summary>
    private readonly TestAdapter _admob = new(Advertiser.AdMob, TestAnswer.Hold);
    private ScreenScene? _s;

    /// <summary>
    /// The null check covers a case that fails before Scene has built anything.
    /// </summary>
    public void Dispose() => _s?.Dispose();

    private ScreenScene Scene(int level)
    {
        // Registered before boot, and the factory hands back the field's own instance, so the
        // requests the game makes end up in the Held list that Answer reads.
        _s = new ScreenScene(level, beforeBoot: () => AdNetworks.Register(Advertiser.AdMob, () => _admob));
        return _s;
    }

    // Answers the rewarded video the facade handed the network, as the network would.
    private void Answer(Outcome outcome)
    {
        // Filters by type, as other kinds of ad may be held too. Last throws when there is none,
        // so a button that asked for no video fails here.
        var task = _admob.Held.Last(t => t.AdType == AdType.RewardedVideo);
        Assert.Equal(RewardedVideo.Placement, task.Placement);
        if (outcome == Outcome.NoAd) task.ReqNextAd();
        else task.OnAdCompletedSuccess(outcome == Outcome.Rewarded, Advertiser.AdMob);
    }

    private List<AnalyticsEvent> Resources(ScreenScene s) => s.Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.Resource).ToList();

    [Theory]
    [InlineData(Outcome.Rewarded)]
    [InlineData(Outcome.ClosedEarly)]
    [InlineData(Outcome.NoAd)]
    public void The_skin_reward_unlocks_and_wears_its_skin_only_for_an_earned_reward(Outcome outcome)
    {
        var s = Scene(5);
        s.Game.GameSuccess();
        s.Run(0.5f);
        var popup = s.Ui.OpenSkinReward ?? throw new InvalidOperationException("no skin reward after level 5");
        int offered = popup.OfferedSkinId;
        var catalogue = Game.SkinManager;
        Assert.False(catalogue.GetSkinInfo(offered)!.IsUnlock);
        Assert.Equal(offered, Game.User.SkinRewardToPlayed.Value);

        popup.OnClickUse();
        s.Run(0.2f);
        // The video is still unanswered, so the pop-up must not have moved on yet.
        Assert.False(SuccScreen.HasLiveInstance);
        Answer(outcome);
        s.Run(0.5f);

        bool granted = outcome == Outcome.Rewarded;
        Assert.Equal(granted, catalogue.GetSkinInfo(offered)!.IsUnlock);
        Assert.Equal(granted ? offered.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", s.Store.GetString(AttrName.UnlockedSkin));
        Assert.Equal(granted ? offered : SkinManager.DefaultSkinId, s.Store.GetInt(AttrName.CurrentSkinId, SkinManager.DefaultSkinId));
        // A grant after level 5 is won records 6; without a grant the value stays 0, so the
        // refused offer does not count as a reward given.
        Assert.Equal(granted ? 6 : 0, Game.User.LastSkinRewardLevel.Value);
        // The pending offer is cleared to -1 whatever the outcome, so a refused skin does not stay
        // on offer.
        Assert.Equal(-1, Game.User.SkinRewardToPlayed.Value);
        Assert.Equal(granted, Resources(s).Any(e => e is { Status: "Source", Currency: "skin" }));
        Assert.True(SuccScreen.HasLiveInstance, "the pop-up did not close to the success screen");
        Assert.Null(s.Ui.OpenSkinReward);
    }

    [Theory]
    [InlineData(Outcome.Rewarded)]
    [InlineData(Outcome.ClosedEarly)]
    [InlineData(Outcome.NoAd)]
    public void The_bonus_coins_are_paid_only_for_an_earned_reward(Outcome outcome)
    {
        var s = Scene(2);
        s.Store.SetInt(AttrName.Coins, 40);
        // The balance is set in the store and in the live value, so both start from 40 whichever
        // one the payment reads.
        Game.User.Coins.Value = 40;
        // Three stars have to be set before GameSuccess, which then leads to the bonus pop-up
        // instead of going straight to the success screen.
        s.Game.Level!.stars!.starnum = 3;
        s.Game.GameSuccess();
        s.Run(0.5f);
        var popup = BounusMoney.Instance ?? throw new InvalidOperationException("no bonus pop-up after three stars");

        popup.ClickGetRewardCoins();
        s.Run(0.2f);
        Answer(outcome);
        s.Run(4f);

        if (outcome == Outcome.Rewarded)
        {
            Assert.Equal(40 + DefaultBonus, s.Store.GetInt(AttrName.Coins));
            Assert.Equal((40 + DefaultBonus).ToString(System.Globalization.CultureInfo.InvariantCulture), popup.CoinSum!.text);
            Assert.True(SuccScreen.HasLiveInstance, "the pop-up did not close to the success screen after the coins landed");
        }
        else
        {
            Assert.Equal(40, s.Store.GetInt(AttrName.Coins));
            Assert.True(popup.IsLive && popup.BtnVideo!.ActiveSelf, "the offer went away without paying");
            Assert.False(SuccScreen.HasLiveInstance);
            // Without a reward the offer stays open, and only declining it leads on to the success
            // screen.
            popup.ClickNoThanks();
            s.Frame();
            Assert.True(SuccScreen.HasLiveInstance);
        }
    }

    [Theory]
    [InlineData(Outcome.Rewarded)]
    [InlineData(Outcome.ClosedEarly)]
    [InlineData(Outcome.NoAd)]
    public void The_skin_shop_draws_a_skin_only_for_an_earned_reward(Outcome outcome)
    {
        var s = Scene(1);
        s.Ui.ShowSkinShop();
        s.Run(0.2f);
        var shop = SkinShop.Instance ?? throw new InvalidOperationException("no skin shop");
        var names = shop.skinNames;
        Assert.Equal(names.Length - 1, shop.LockedSkin.Count);

        shop.ClickUnlockSkin();
        s.Run(0.2f);
        // CanUnlock is down while the video is pending and must be up again after any outcome, or
        // the shop would stay blocked.
        Assert.False(shop.CanUnlock);
        Answer(outcome);
        // Long enough for the 3 s draw to end before ownership is read.
        s.Run(4f);

        var owned = names.Where(NamedSkins.IsOwned).ToList();
        Assert.True(shop.CanUnlock);
        if (outcome == Outcome.Rewarded)
        {
            Assert.Equal(2, owned.Count);
            Assert.Equal(names.Length - 2, shop.LockedSkin.Count);
            // owned keeps the order of names, and names[0] is owned from the start, so owned[1] is
            // the drawn skin: drawing names[3] gives [names[0], names[3]].
            Assert.Equal(owned[1], Preferences.GetString(SkinKeys.SkinName));
            Assert.Equal(owned[1], PlaySkinManager.Instance!.PlaySkins[PlaySkinManager.Instance.ShownIndex].Name);
        }
        else
        {
            Assert.Equal([names[0]], owned);
            Assert.Equal(names.Length - 1, shop.LockedSkin.Count);
        }
    }
}

/*
 * Plays the pop-ups that follow a level or offer a skin, and checks what they leave on screen and
 * in the preference store. Most tests boot a ScreenScene, with stored values put in place before
 * the boot, open the pop-up through the game or its UI, step frames until it settles, then compare
 * the live user data with the store. Time advances only through the scene's frames, so a press or
 * check comes after the frames that bring the pop-up to that state. The last test needs no level
 * result and runs two coin flights on a bare canvas.
 */
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform.Storage;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// Faults of the reward pop-ups: the skin progress pop-up advanced the level a second time and read past its skins
/// after the last one; a coin credit could be written twice; the skin reward's pictures did not line up with the
/// catalogue's ids; an interrupted offer lost its skin.
/// </summary>
public sealed class RewardPopupFaultTests
{
    /// <summary>
    /// In the order the progress bar awards them: the stored skin index points into this list, and
    /// the names double as the store keys that mark a skin as owned.
    /// </summary>
    private static readonly string[] BarSkins = ["Galaxy", "Lava", "Frost", "Zebra", "Disco"];

    /// <summary>
    /// Each showing adds 25. From 50 the bar stops at 75 and the index stays 0; from 75 it reaches
    /// 100, so progress returns to 0, the index moves to 1 and the skin at index 0, Galaxy, is won.
    /// </summary>
    public static TheoryData<float, float, int, string?> Showings => new()
    {
        // stored progress, progress after, skin index after, skin won
        { 0f, 25f, 0, null },
        { 50f, 75f, 0, null },
        { 75f, 0f, 1, "Galaxy" },
    };

    [Theory]
    [MemberData(nameof(Showings))]
    public void The_progress_pop_up_stores_its_showing_and_leaves_the_level_advance_to_the_success_sequence(float stored, float after, int idxAfter, string? won)
    {
        using var s = new ScreenScene(3, store: st => st.SetFloat(GunSkinScreen.SchedKey, stored));
        s.Game.GameSuccess();
        s.Run(0.5f);
        var popup = GunSkinScreen.Instance ?? throw new InvalidOperationException("no progress pop-up after level 3");
        // The level has already gone from 3 to 4 while the pop-up is up. The same value is checked
        // again after it closes, which catches a second advance.
        Assert.Equal(4, Game.User.LevelNum);

        // The bar takes about 125 frames to fill (a step per frame at most), then holds a second.
        for (int f = 0; f < 400 && !SuccScreen.HasLiveInstance && popup.NoThinks!.ActiveSelf == false; f++) s.Frame();
        // Without a win the pop-up must move on to the success screen by itself, so there is no
        // press here; a missing screen fails the assertion below.
        if (won is not null)
        {
            Assert.True(popup.IsLive, "a won skin must wait for the player");
            Assert.True(popup.Get!.ActiveSelf);
            Assert.True(popup.NoThinks!.ActiveSelf, "no way on after the win");
            popup.ClickNothinks();
            s.Frame();
        }

        Assert.True(SuccScreen.HasLiveInstance);
        Assert.Equal(4, Game.User.LevelNum);
        Assert.Equal(4, s.Store.GetInt(AttrName.LevelNum));
        Assert.Equal(after, s.Store.GetFloat(GunSkinScreen.SchedKey));
        Assert.Equal(idxAfter, s.Store.GetInt(GunSkinScreen.IdxKey));
        // Compares the whole list, so a skin granted in addition to the expected one fails too.
        Assert.Equal(won is null ? [] : [won], BarSkins.Where(NamedSkins.IsOwned));
    }

    /// <summary>
    /// Index 5 is one past the last skin and 9 lies further out. With index 3 the two remaining
    /// skins, at 3 and 4, are already owned, and in the last row all five are.
    /// </summary>
    public static TheoryData<int, string[]> FinishedBars => new()
    {
        // stored skin index, skins owned by other means
        { 5, [] },
        { 9, [] },
        { 3, ["Zebra", "Disco"] },
        { 0, BarSkins },
    };

    [Theory]
    [MemberData(nameof(FinishedBars))]
    public void After_the_last_skin_the_progress_pop_up_shows_its_finished_state(int storedIdx, string[] owned)
    {
        using var s = new ScreenScene(3, store: st =>
        {
            st.SetInt(GunSkinScreen.IdxKey, storedIdx);
            st.SetFloat(GunSkinScreen.SchedKey, 50f);
            foreach (var name in owned) st.SetString(name, "");
        });
        s.Game.GameSuccess();
        s.Run(0.5f);
        var popup = GunSkinScreen.Instance ?? throw new InvalidOperationException("no progress pop-up after level 3");

        Assert.True(popup.IsFinished);
        Assert.True(popup.Finished!.ActiveSelf);
        Assert.False(popup.Geting!.ActiveSelf);
        Assert.Equal("100%", popup.Text!.text);
        // The way out appears only after a delay of about two seconds.
        s.Run(2.2f);
        Assert.True(popup.NoThinks!.ActiveSelf);
        popup.ClickNothinks();
        s.Frame();

        Assert.True(SuccScreen.HasLiveInstance);
        Assert.Equal(4, Game.User.LevelNum);
        Assert.Equal(storedIdx, s.Store.GetInt(GunSkinScreen.IdxKey));
        // A finished bar must not add its usual 25 or move the index.
        Assert.Equal(50f, s.Store.GetFloat(GunSkinScreen.SchedKey));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Each_landed_coin_of_the_bonus_writes_its_share_once_and_a_game_stopped_mid_flight_keeps_the_landed_ones(int landedBeforeStop)
    {
        // The held ad stays open until the test completes it, so the reward starts at a known
        // moment.
        var admob = new TestAdapter(Advertising.Advertiser.AdMob, TestAnswer.Hold);
        // Not a using declaration, because the store is read after the scene has been disposed.
        var s = new ScreenScene(2, beforeBoot: () => Advertising.AdNetworks.Register(Advertising.Advertiser.AdMob, () => admob));
        try
        {
            var writes = new List<int>();
            // Records the balance after each change, one entry per write.
            Game.User.Coins.onChanged += writes.Add;
            s.Game.Level!.stars!.starnum = 3;
            s.Game.GameSuccess();
            s.Run(0.5f);
            var popup = BounusMoney.Instance ?? throw new InvalidOperationException("no bonus pop-up after three stars");
            int coins = popup.CoinFly!.GetComponent<CoinFly>()!.FlyCoinsAnim!.Transform.ChildCount;
            var shares = CoinShares.Split(5000, coins);

            popup.ClickGetRewardCoins();
            s.Run(0.2f);
            admob.Held.Last(t => t.AdType == Advertising.AdType.RewardedVideo).OnAdCompletedSuccess(true, Advertising.Advertiser.AdMob);
            // Stops at the frame in which the wanted number of coins has landed, leaving any
            // others in the air.
            for (int f = 0; f < 200 && writes.Count < landedBeforeStop; f++) s.Frame();

            var landed = shares.Take(landedBeforeStop).ToList();
            // Running totals: for three coins the expected writes are a, a+b and a+b+c. A share
            // credited twice would break the sequence.
            var expected = landed.Select((_, i) => landed.Take(i + 1).Sum()).ToList();
            Assert.Equal(expected, writes);
        }
        finally
        {
            // Stopping the game here is what a kill does to the flight: nothing after this moment is written.
            s.Dispose();
        }
        // Recomputed for eight coins because the pop-up's own count is out of scope here, so this
        // must be kept in step with the number of coins in the flight.
        int shareSum = CoinShares.Split(5000, 8).Take(landedBeforeStop).Sum();
        Assert.Equal(shareSum, s.Store.GetInt(AttrName.Coins));
    }

    [Fact]
    public void The_skin_reward_pictures_sit_at_the_index_of_their_catalogue_id()
    {
        using var s = new ScreenScene(1);
        s.Ui.ShowSkinReward();
        var popup = s.Ui.OpenSkinReward ?? throw new InvalidOperationException("no skin reward");
        var rows = Game.SkinManager.SkinList;
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // The picture array is indexed by skin id, not by the row's position in the list.
            Assert.Equal(row.Icon, popup.PlayerSkins[row.SkinId]?.name);
            Assert.Equal(row.SkinId, popup.GetIdxByName(row.Icon));
        }
        Assert.Equal(-1, popup.GetIdxByName("no such skin"));
    }

    [Fact]
    public void An_offer_cut_short_offers_the_same_skin_next_time_and_a_declined_one_does_not()
    {
        using var s = new ScreenScene(1);
        s.Ui.ShowSkinReward();
        int first = s.Ui.OpenSkinReward!.OfferedSkinId;
        // The offer is stored as soon as it is shown, which is what lets it outlive an
        // interruption.
        Assert.Equal(first, s.Store.GetInt(AttrName.SkinRewardToPlayed));

        // Leaving for the hall sweeps the pop-up away before the player answered.
        s.Game.EnterHallState();
        s.Frame();
        Assert.Null(s.Ui.OpenSkinReward);
        Assert.Equal(first, Game.User.SkinRewardToPlayed.Value);

        s.Ui.ShowSkinReward();
        Assert.Equal(first, s.Ui.OpenSkinReward!.OfferedSkinId);
        s.Ui.OpenSkinReward!.OnClickCancel();
        s.Frame();
        // Declining clears the stored offer to -1 and must not unlock the skin.
        Assert.Equal(-1, s.Store.GetInt(AttrName.SkinRewardToPlayed));
        Assert.False(Game.SkinManager.GetSkinInfo(first)!.IsUnlock);
    }

    [Fact]
    public void Flights_made_from_one_template_keep_their_own_end_listeners()
    {
        using var h = GameHarness.Start();
        h.Frames(1);
        var template = Platform.Content.Resources.Load<Platform.GameObject>("Prefabs/UI/CoinFly")!;
        var canvas = Platform.UI.UiFactory.CreateCanvas("Coins Canvas");
        var first = Platform.GameObject.Instantiate(template, canvas.Transform).GetComponent<CoinFly>()!;
        var second = Platform.GameObject.Instantiate(template, canvas.Transform).GetComponent<CoinFly>()!;
        int firstEnds = 0, secondEnds = 0;
        first.onCoinFlyEnd.AddListener(() => firstEnds++);
        second.onCoinFlyEnd.AddListener(() => secondEnds++);

        second.FlyCoin(0);
        h.RunSeconds(2f);

        // Only the second flight was started, so a listener list shared through the template would
        // show up as a count on the first.
        Assert.Equal((0, 1), (firstEnds, secondEnds));
    }
}

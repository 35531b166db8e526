/*
 * Steps a simulated scene by hand and checks when pop-up buttons appear and which skins end up
 * owned. Each test builds a ScreenScene first, because the static instances it then reads
 * (SkinShop.Instance, BounusMoney.Instance) come from the pop-ups opened in it. The shop tests go
 * through ShopWith, which seeds ownership before the shop opens, and look into the shop's cells
 * with Cell.
 */
using Gatefall.Economy;
using Gatefall.Platform;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The pop-ups' timings in the game scene: an offer's way out shows after 2 s of game time, and the skin
/// shop's draw hops over the locked skins for 3 s before it unlocks where it stopped.</summary>
public sealed class RewardPopupTimingTests
{
    [Theory]
    [InlineData(RewardPopupKind.SkinReward, 1f)]
    [InlineData(RewardPopupKind.BonusCoins, 1f)]
    [InlineData(RewardPopupKind.SkinReward, 0f)]
    [InlineData(RewardPopupKind.BonusCoins, 0f)]
    public void An_offers_way_out_shows_after_two_seconds_of_game_time_and_never_while_time_stands_still(RewardPopupKind kind, float timeScale)
    {
        using var s = new ScreenScene(2);
        s.Ui.ShowRewardPopup(kind);
        var button = kind == RewardPopupKind.SkinReward ? s.Ui.OpenSkinReward!.BtnCancel! : BounusMoney.Instance!.BtnNext!;
        // Set only after the pop-up is open, so a scale of 0 freezes the wait from its start.
        Time.TimeScale = timeScale;

        // The two runs bracket the 2 s mark: 1.8 s is still too early and 1.8 + 0.4 = 2.2 s is
        // past it. At scale 0 the button must stay hidden through both.
        s.Run(1.8f);
        Assert.False(button.ActiveSelf, "shown before 2 s");
        s.Run(0.4f);

        Assert.Equal(timeScale > 0f, button.ActiveSelf);
    }

    /// <summary>
    /// The skins locked in a fresh shop, in the order the shop lists them. The first skin is
    /// missing here because it is owned from the start.
    /// </summary>
    private static readonly string[] Named = ["Galaxy", "Lava", "Frost", "Zebra", "Disco"];

    private static ScreenScene ShopWith(params string[] owned)
    {
        // Ownership has to be in the store before the shop opens, since the shop is expected to
        // show its locked list right after one frame.
        var s = new ScreenScene(1, store: st => { foreach (var n in owned) st.SetString(n, ""); });
        s.Ui.ShowSkinShop();
        s.Frame();
        return s;
    }

    private static SingeSkin Cell(Transform t) => t.GameObject.GetComponent<SingeSkin>()!;

    [Fact]
    public void A_first_skin_shop_owns_only_its_first_skin_and_shows_every_other_as_locked()
    {
        using var s = ShopWith();
        var shop = SkinShop.Instance!;

        Assert.True(NamedSkins.IsOwned(shop.skinNames[0]));
        Assert.Equal(Named, shop.LockedSkin.Select(c => Cell(c).Sp!.name));
        Assert.All(shop.LockedSkin, c => Assert.Same(shop.UnknownIcon, Cell(c).Icon!.sprite));
        Assert.All(shop.LockedSkin, c => Assert.False(c.GameObject.GetComponent<Toggle>()!.interactable));
        Assert.True(shop.BtnUnlockSkin!.ActiveSelf);
    }

    [Fact]
    public void With_two_locked_skins_the_draw_alternates_between_them_from_the_second_and_unlocks_where_it_stops()
    {
        using var s = ShopWith("Galaxy", "Lava", "Frost");
        var shop = SkinShop.Instance!;
        var locked = shop.LockedSkin.ToList();
        Assert.Equal(["Zebra", "Disco"], locked.Select(c => Cell(c).Sp!.name));

        shop.UnlockSkin();
        var hops = new List<int>();
        for (int f = 0; f < 120 && !shop.CanUnlock; f++)
        {
            int shown = locked.FindIndex(c => Cell(c).Select!.GameObject.ActiveSelf);
            // Records a cell only when the highlight moves, so several frames on one cell count as
            // one hop.
            if (shown >= 0 && (hops.Count == 0 || hops[^1] != shown)) hops.Add(shown);
            s.Frame();
        }

        Assert.True(shop.CanUnlock, "the draw never ended");
        Assert.Equal(1, hops[0]);
        // Over a 3 s draw, 9 to 12 hops mean about 0.25 to 0.33 s on each cell.
        Assert.InRange(hops.Count, 9, 12);
        Assert.All(hops.Zip(hops.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        string won = Cell(locked[hops[^1]]).Sp!.name;
        Assert.True(NamedSkins.IsOwned(won));
        // With two cells, 1 - index is the other one: 0 gives 1 and 1 gives 0.
        Assert.False(NamedSkins.IsOwned(Cell(locked[1 - hops[^1]]).Sp!.name));
        Assert.Single(shop.LockedSkin);
        Assert.True(shop.BtnUnlockSkin!.ActiveSelf, "the button goes only with the last locked skin");
        s.Frame();
        Assert.Equal(won, Preferences.GetString(Economy.SkinKeys.SkinName));
    }

    [Fact]
    public void With_one_locked_skin_the_unlock_is_at_once_and_the_button_goes()
    {
        using var s = ShopWith("Galaxy", "Lava", "Frost", "Zebra");
        var shop = SkinShop.Instance!;

        shop.UnlockSkin();

        Assert.True(NamedSkins.IsOwned("Disco"));
        Assert.Empty(shop.LockedSkin);
        Assert.False(shop.BtnUnlockSkin!.ActiveSelf);
        s.Frame();
        Assert.Equal("Disco", Preferences.GetString(SkinKeys.SkinName));
    }
}

using Gatefall.Advertising;
using Gatefall.Economy;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Storage;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// Every button of every screen takes a finger in the smallest windows: at 360x640, and at 1280x640 where the wide
/// banner leaves the least height, with the banner shown, the area that reaches each tap target is at least 44 px
/// across and 44 px tall. The reward pop-ups' "No thanks" once was a line of small text 27 px tall and the skin
/// shop's close button 37 px.
/// </summary>
public sealed class TapTargetSizeTests
{
    public const float Finger = 44f;

    public static TheoryData<string, int, int> Screens => SmallestWindows.Each(Openers.Keys);

    // Per screen: values stored before the boot, how a player reaches it from the level in play, and a target that
    // must be among those measured (so the screen is up, its late buttons shown).
    private static readonly Dictionary<string, (Action<MemoryPreferenceStore>? Store, Action<ScreenScene> Open, string Expect)> Openers = new()
    {
        ["hud"] = (null, _ => { }, "BtnResset"),
        ["hud, finish button"] = (null, s => s.Hud.OpenFast(), "FastForward"),
        ["hud settings"] = (null, s => s.Ui.ShowSettingScreen(), "BtnX"),
        ["pause"] = (null, s => s.Ui.GetComponent<DesktopControls>()!.OpenPause(), "PausedScreen(Clone)"),
        ["hall"] = (null, s => s.Game.EnterHallState(), "Level 14"),
        ["hall settings"] = (null, s => { s.Game.EnterHallState(); s.Frame(); s.Ui.ShowSettingScreen(); }, "BtnX"),
        ["coin shop"] = (st => st.SetInt(Framework.AttrName.Coins, 5000), s => { s.Game.EnterHallState(); s.Frame(); s.Ui.ShowCoinShop(); }, "BtnNextPage"),
        ["coin shop page 2"] = (st => st.SetInt(Framework.AttrName.Coins, 5000), s =>
        {
            s.Game.EnterHallState();
            s.Frame();
            s.Ui.ShowCoinShop();
            s.Run(0.5f);
            var shop = s.Ui.CoinShop!.GetComponent<ShopScreen>()!;
            if (shop.CurrentPage == 0) shop.OnClickNextPage();
        }, "BtnLastPage"),
        ["skin shop"] = (null, s => s.Ui.ShowSkinShop(), "BtnClose"),
        ["skin reward"] = (null, s => s.Ui.ShowRewardPopup(RewardPopupKind.SkinReward), "BtnCancel"),
        ["bonus coins"] = (null, s => s.Ui.ShowRewardPopup(RewardPopupKind.BonusCoins), "BtnNext"),
        // The bar fills a fifth of a percent per frame before the skin is won.
        ["skin progress, a skin won"] = (st => st.SetFloat(GunSkinScreen.SchedKey, 75f), s => { s.Ui.ShowRewardPopup(RewardPopupKind.Progress); s.Run(10f); }, "NoThinks"),
        ["skin progress, all collected"] = (st => st.SetInt(GunSkinScreen.IdxKey, 99), s => s.Ui.ShowRewardPopup(RewardPopupKind.Progress), "NoThinks"),
        ["success"] = (null, s => s.Ui.ShowSuccScreen(), "BtnNext"),
        ["failure"] = (null, s => s.Ui.ShowFailUI(), "BtnRetry"),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_tap_target_is_a_finger_wide_and_tall_in_the_smallest_windows(string screen, int w, int h)
    {
        var (store, open, expect) = Openers[screen];
        using var s = new ScreenScene(beforeBoot: () => Screen.SetSize(w, h), level: 14, store: store);
        UIBanner.Instance!.Show();
        s.Run(0.5f);
        open(s);
        // Pop-ups spring in and show their way out after 2 s; measure once everything has settled.
        s.Run(3f);
        Assert.True(Screen.BottomInset > 0f, "the banner strip is not shown");

        var targets = TapTargets.Measure(s.Rt);
        Assert.Contains(targets, t => t.Handler.Name == expect);
        var small = targets.Where(t => t.Width < Finger || t.Height < Finger).Select(t => t.ToString()).ToList();
        Assert.True(small.Count == 0, $"{screen} at {w}x{h}: tap targets smaller than {Finger} px: {string.Join("; ", small)}");
    }
}

using Gatefall.Advertising;
using Gatefall.Economy;
using Gatefall.Platform.Device;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// Every label of every screen reads in the smallest windows: at 360x640, and at 1280x640 where the wide banner leaves
/// the least height, with the banner shown, no text is drawn below 11 px. The hall's PLAY badge on the level reached
/// once stood at 9.7 px (letters 7 px tall).
/// </summary>
public sealed class TextSizeTests
{
    public const float Smallest = 11f;

    public static TheoryData<string, int, int> Screens => SmallestWindows.Each(Openers.Keys);

    private static readonly Dictionary<string, Action<ScreenScene>> Openers = new()
    {
        ["hud"] = _ => { },
        ["hud settings"] = s => s.Ui.ShowSettingScreen(),
        ["hall"] = s => s.Game.EnterHallState(),
        ["coin shop"] = s => { s.Game.EnterHallState(); s.Frame(); s.Ui.ShowCoinShop(); },
        ["skin shop"] = s => s.Ui.ShowSkinShop(),
        ["skin reward"] = s => s.Ui.ShowRewardPopup(RewardPopupKind.SkinReward),
        ["bonus coins"] = s => s.Ui.ShowRewardPopup(RewardPopupKind.BonusCoins),
        ["skin progress"] = s => s.Ui.ShowRewardPopup(RewardPopupKind.Progress),
        ["success"] = s => s.Ui.ShowSuccScreen(),
        ["failure"] = s => s.Ui.ShowFailUI(),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_label_is_drawn_below_eleven_pixels_in_the_smallest_windows(string screen, int w, int h)
    {
        // Level 14 reached: the hall's list shows passed levels, the level reached and locked ones.
        using var s = new ScreenScene(beforeBoot: () => Screen.SetSize(w, h), level: 14, store: st => st.SetInt(Framework.AttrName.Coins, 5000));
        UIBanner.Instance!.Show();
        s.Run(0.5f);
        Openers[screen](s);
        s.Run(3f);
        Assert.True(Screen.BottomInset > 0f, "the banner strip is not shown");

        var items = new List<UiDrawItem>();
        UiTraversal.Collect(s.Rt, items);
        var labels = items.Where(it => it.graphic is Text { text.Length: > 0 } && it.color.A > 0.01f).ToList();
        Assert.NotEmpty(labels);
        var small = labels
            .Select(it => (Text: (Text)it.graphic, Px: ((Text)it.graphic).fontSize * (it.graphic.rectTransform?.pixelsPerUnit.Y ?? it.canvas.scaleFactor)))
            .Where(l => l.Px < Smallest)
            .Select(l => $"{l.Text.GameObject.Transform.Parent?.GameObject.Name}/{l.Text.GameObject.Name} \"{l.Text.text}\" {l.Px:0.0} px")
            .Distinct().ToList();
        Assert.True(small.Count == 0, $"{screen} at {w}x{h}: labels under {Smallest} px: {string.Join("; ", small)}");
    }
}

using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// Where the coin counters sit as the balance grows: the hall's top row keeps its counter, shop buttons, settings
/// button and decoration apart and big enough to hit on a small phone, and the bonus pop-up keeps its balance in the
/// middle of the card whatever the number of digits.
/// </summary>
public sealed class CoinCounterLayoutTests
{
    public static TheoryData<int, int, int> WindowsAndBalances()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (360, 640), (540, 960), (1280, 720) })
            foreach (int coins in new[] { 5, 1234, 1234567 })
                data.Add(w, h, coins);
        return data;
    }

    private static Rect ScreenRect(Transform t) => t.GetComponent<RectTransform>()!.screenRect;

    /// <summary>The counter as a player sees it: the coin icon and the pill behind the number.</summary>
    private static Rect CounterRect(Transform counter)
    {
        var ui = counter.GetComponent<CoinUI>()!;
        var pill = ScreenRect(ui.CoinBg!.Transform);
        var icon = ScreenRect(counter.FindDeep("Icon")!);
        float x = MathF.Min(pill.X, icon.X), y = MathF.Min(pill.Y, icon.Y);
        return new Rect(x, y, MathF.Max(pill.XMax, icon.XMax) - x, MathF.Max(pill.Y + pill.Height, icon.Y + icon.Height) - y);
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(WindowsAndBalances))]
    public void The_halls_top_row_stays_apart_and_its_buttons_stay_big_enough_to_hit(int w, int h, int coins)
    {
        using var game = GameHarness.Start(new GameHarnessOptions { Width = w, Height = h });
        game.Frames(2);
        Game.User.Coins.Value = coins;
        game.Controller.EnterHallState();
        game.Frames(2);
        var panel = UIManager.Instance!.MainScreen!.Transform.Find("Panel")!;

        // The title lines' boxes span the window's width with their text in the middle, so they are held apart
        // from the decoration under them only; the top row is held apart pairwise.
        var parts = new List<(string Name, Rect Rect)> { ("coin counter", CounterRect(panel.Find("Coins")!)) };
        foreach (var name in new[] { "BtnCoinShop", "BtnSkinShop", "BtnSetting", "Dots" })
            parts.Add((name, ScreenRect(panel.Find(name)!)));
        foreach (var line in new[] { "Title", "Subtitle" })
            Assert.False(Overlap(ScreenRect(panel.Find(line)!), parts[^1].Rect), $"{line} overlaps the dots at {w}x{h}");

        foreach (var (name, r) in parts)
            Assert.True(r.X >= 0 && r.XMax <= w && r.Y >= 0 && r.Y + r.Height <= h, $"{name} {r} leaves the {w}x{h} window");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].Rect, parts[j].Rect),
                    $"{parts[i].Name} {parts[i].Rect} overlaps {parts[j].Name} {parts[j].Rect} at {w}x{h} with {coins} coins");
        foreach (var (name, r) in parts.Where(p => p.Name.StartsWith("Btn", StringComparison.Ordinal)))
            Assert.True(r.Width >= 44f && r.Height >= 44f, $"{name} is {r.Width:F0}x{r.Height:F0} px at {w}x{h}, under 44 px");
    }

    [Theory]
    [MemberData(nameof(WindowsAndBalances))]
    public void The_bonus_pop_up_keeps_its_balance_in_the_middle_of_the_card(int w, int h, int coins)
    {
        using var s = new ScreenScene(2, beforeBoot: () => Screen.SetSize(w, h), store: st => st.SetInt(AttrName.Coins, coins));
        s.Ui.ShowRewardPopup(RewardPopupKind.BonusCoins);
        s.Frame();
        var popup = BounusMoney.Instance!;
        var card = ScreenRect(popup.Transform.Find("Card")!);
        var counter = CounterRect(popup.Balance!.Transform);

        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.CoinSum!.text);
        Assert.Equal(card.Center.X, counter.Center.X, 1.5f);
        Assert.True(counter.X > card.X && counter.XMax < card.XMax, $"the balance {counter} leaves the card {card}");
    }
}

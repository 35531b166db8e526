using System.Collections;
using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Storage;

namespace Gatefall.Economy;

public sealed partial class ShopScreen
{
    /// <summary>Bound to page 0's buy button.</summary>
    public void OnClick100Buy() => Buy(0);

    /// <summary>Bound to page 1's buy button.</summary>
    public void OnClick1000Buy() => Buy(1);

    /// <summary>The plan of the running or last draw; null before the first.</summary>
    public ShopDraw? LastDraw { get; private set; }

    /// <summary>The cell the running or last draw chose; null when it had no candidate.</summary>
    public CarSkinItemUI? LastWinner { get; private set; }

    /// <summary>
    /// Takes the page's price and draws one of its locked skins. Nothing happens while a slide or a draw runs,
    /// when the page has no locked skin, or when the coins are short of the price. The winner is chosen now and
    /// the price, the page's counter, the unlock and the wear are stored in one transaction before the
    /// highlight starts, so stopping the game at any point of the animation keeps them together.
    /// </summary>
    private void Buy(int page)
    {
        if (Drawing || Sliding || page != m_currPage) return;
        var list = Cells(page);
        int cost = m_currBuyCost;
        var coins = Game.User.Coins;
        if (coins.Value < cost) return;
        m_listRandom.Clear();
        foreach (var cell in list) if (cell.Data is { IsUnlock: false }) m_listRandom.Add(cell);
        if (m_listRandom.Count == 0) return;

        var plan = ShopDraw.Plan(m_listRandom.Count, RandomTurnCount, RandomIntervalStart, RandomIntervalEnd,
            ShopDraw.Curve(RandomIntervalCurve), RandomTools.PickRandomOne);
        var winner = m_listRandom[plan.Winner];
        int skinId = winner.Data!.SkinId;
        Drawing = true;
        TouchMask?.SetActive(true);
        var counter = page == 0 ? Page1BuyCount : Page2BuyCount;
        var skins = Game.SkinManager;
        Preferences.Transaction(() =>
        {
            counter.Value += 1;
            coins.Value -= cost;
            skins.UnlockSkin(skinId);
            skins.CurrentSkinId.Value = skinId;
        });
        LastDraw = plan;
        LastWinner = winner;
        GAWrapper.Instance?.RE_ShopBuySkin(skinId, cost);
        StartCoroutine(Reveal(list, plan, winner));
    }

    // Plays a planned draw back: the timings and sounds of the draw, the store already written.
    private IEnumerator Reveal(IReadOnlyList<CarSkinItemUI> list, ShopDraw plan, CarSkinItemUI winner)
    {
        if (!plan.Hopping)
        {
            Highlight(list, winner);
            yield return new WaitForSeconds(plan.Pauses[0]);
            winner.RefreshIcon();
            SelectCells(winner);
            winner.PlayunlockAnim();
        }
        else
        {
            for (int i = 0; i < plan.Hops.Count; i++)
            {
                yield return new WaitForSeconds(plan.Pauses[i]);
                Highlight(list, m_listRandom[plan.Hops[i]]);
                PlaySound("skin_unlock_select");
            }
            yield return new WaitForSeconds(RandomIntervalEnd);
            foreach (var cell in list) cell.SetRandoming(false);
            winner.RefreshIcon();
            winner.PlayunlockAnim();
            SelectCells(winner);
        }
        ShowWornChange();
        PlaySound("car_reward_get");
        yield return null;
        Drawing = false;
        RefreshBuyBtn();
        TouchMask?.SetActive(false);
    }

    private static void Highlight(IReadOnlyList<CarSkinItemUI> list, CarSkinItemUI on)
    {
        foreach (var cell in list) cell.SetRandoming(cell == on);
    }
}

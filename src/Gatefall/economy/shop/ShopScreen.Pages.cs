/*
 * Fills the two shop pages with cells, moves between them and keeps the buy button in step with
 * the page shown. Start calls FillPage for both pages and then SetPage, which needs the cell lists
 * and m_currPage those calls leave behind. Later page changes run through Slide, whose tween ends
 * in SlideEnd and applies the new page with SetPage. RefreshBuyBtn also stores the price in
 * m_currBuyCost, the amount Buy charges, so the label and the charge come from the same
 * calculation.
 */
using System.Numerics;
using Gatefall.Feedback;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Tweening;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

public sealed partial class ShopScreen
{
    /// <summary>Seconds of a page slide.</summary>
    public const float SlideSeconds = 0.2f;

    public void OnClickLastPage() => Slide(-1);

    public void OnClickNextPage() => Slide(+1);

    /// <summary>Wears an owned skin other than the worn one; a locked cell or the worn skin's does nothing.</summary>
    public void OnClickItem(CarSkinItemUI item)
    {
        if (Drawing || item.Data is not { IsUnlock: true } data || data.SkinId == Game.SkinManager.CurrentSkinId.Value) return;
        SetCurrent(item);
        PlaySound("car_select");
    }

    private void FillPage(int page, Transform pageTransform, List<CarSkinItemUI> list, int firstRow)
    {
        var skins = Game.SkinManager;
        int worn = skins.CurrentSkinId.Value;
        list.Clear();
        for (int k = 1; k <= CellsPerPage; k++)
        {
            var cell = pageTransform.Find($"Item{k}")?.GameObject.GetComponent<CarSkinItemUI>();
            // Page 1 starts at row 9, so its cells Item1 to Item9 take catalogue rows 9 to 17.
            int row = firstRow + k - 1;
            if (cell is null || row >= skins.SkinList.Count)
            {
                Log.Warning($"ShopScreen: page {page} has no cell Item{k} or the catalogue no row {row}.");
                // A skipped slot adds nothing to the list, so the list can be shorter than nine
                // and an index in it need not match the slot number.
                continue;
            }
            var data = skins.SkinList[row];
            cell.Setup(data);
            cell.onClick = OnClickItem;
            list.Add(cell);
            // The page holding the worn skin becomes the opening page; when neither holds it, the
            // 0 set by Start stands.
            if (data.SkinId == worn) m_currPage = page;
        }
    }

    private void SetPage(int page)
    {
        BtnLastPage?.SetActive(page > 0);
        BtnNextPage?.SetActive(page <= 0);
        for (int i = 0; i < BtnBuys.Length; i++) BtnBuys[i]?.GameObject.SetActive(i == page);
        for (int i = 0; i < PagePoints.Length; i++)
            if (PagePoints[i] is { } dot) dot.color = i == page ? PointOnColor : PointOffColor;
        int worn = Game.SkinManager.CurrentSkinId.Value;
        foreach (var cell in Cells(m_currPage)) cell.SetSelect(cell.Data?.SkinId == worn);
        RefreshBuyBtn();
    }

    /// <summary>The price of the next draw on <paramref name="page"/>: its table's entry for the draws bought
    /// there, the last entry for every draw past the table's end.</summary>
    public int PriceFor(int page)
    {
        var costs = page == 0 ? Page1Costs : Page2Costs;
        if (costs.Length == 0) return 0;
        // With five prices and seven draws bought, the index is min(8, 4) = 4, the last entry. The
        // index stops at 8, the ninth draw of a nine-cell page, so later entries are not read.
        return costs[Math.Clamp(BuyCount(page), 0, Math.Min(8, costs.Length - 1))];
    }

    private void RefreshBuyBtn()
    {
        if (m_currPage is not (0 or 1)) return;
        var list = Cells(m_currPage);
        var button = m_currPage < BtnBuys.Length ? BtnBuys[m_currPage] : null;
        if (button is null) return;
        // All is also true for an empty list, so a page without cells hides its button too.
        if (list.All(c => c.Data is { IsUnlock: true }))
        {
            button.GameObject.SetActive(false);
            return;
        }
        button.GameObject.SetActive(true);
        int cost = PriceFor(m_currPage);
        bool affordable = Game.User.Coins.Value >= cost;
        button.interactable = affordable;
        button.SetInteractableColor();
        if (m_currPage < BtnBuyCostTexts.Length && BtnBuyCostTexts[m_currPage] is { } label) label.text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_currPage < BtnBuyHints.Length && BtnBuyHints[m_currPage] is { } hint) hint.text = affordable ? HintDraw : HintShort;
        m_currBuyCost = cost;
    }

    /// <summary>True when the buy button of the page shown is there and can be pressed.</summary>
    public bool BuyButtonOffered(out bool interactable)
    {
        interactable = false;
        var button = m_currPage < BtnBuys.Length ? BtnBuys[m_currPage] : null;
        if (button is null || !button.GameObject.ActiveSelf) return false;
        interactable = button.interactable;
        return true;
    }

    private void Slide(int step)
    {
        if (Drawing || Sliding || PageRoot is null) return;
        // At either end the clamp gives back the current page, so the step is dropped before the
        // mask or the tween starts.
        int target = Math.Clamp(m_currPage + step, 0, 1);
        if (target == m_currPage) return;
        TouchMask?.SetActive(true);
        Sliding = true;
        // The pages move against the step: with a margin of 700, going from page 0 to page 1 takes
        // x from 0 to -700. The end is relative to the present position, so it relies on the
        // Sliding check to keep slides from overlapping.
        float endX = PageRoot.anchoredPosition.X - step * PageMargin;
        PageRoot.DOAnchorPosX(endX, SlideSeconds).OnComplete(SlideEnd);
        // The page number changes now, while the button and its price wait for SlideEnd; Buy
        // refuses during a slide, so the old page's price is not charged on the new one.
        m_currPage = target;
        PlaySound("page_slide");
    }

    private void SlideEnd()
    {
        Sliding = false;
        TouchMask?.SetActive(false);
        SetPage(m_currPage);
    }

    private static void PlaySound(string name) => AudioManager.Instance?.PlaySound(name, 1);
}

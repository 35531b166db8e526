/*
 * Checks the two-page coin shop end to end: drawing a random locked skin, prices, the greyed or
 * missing button, saved progress, wearing owned skins, swiping, and opening and closing from the
 * hall. Most tests call Open to boot a harness, seed the game's state and show the shop, then use
 * GoToPage and Click and let frames run until the slide, draw or camera move has ended. Game,
 * UIManager and Preferences are reached statically, so a harness has to be running before they are
 * used and is disposed when its test ends. Prices are read from the shop itself rather than
 * written into the tests.
 */
using System.Numerics;
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The coin shop on the shipped game scene and template, opened from the hall and driven through the frame loop.</summary>
public sealed class CoinShopTests
{
    /// <summary>Boots the game with <paramref name="coins"/> and the given catalogue rows owned, and opens the shop.</summary>
    private static (GameHarness H, ShopScreen Shop) Open(int coins, IEnumerable<int> ownedRows, IPreferenceStore? store = null, int page1Draws = 0, int page2Draws = 0, int? wornRow = null)
    {
        // State is seeded between the boot and the showing of the shop, so the screen builds its
        // cells, price and starting page from it. A null store leaves the choice of storage to the
        // harness.
        var h = GameHarness.Start(new GameHarnessOptions { Store = store });
        h.Frames(2);
        var skins = Game.SkinManager;
        // The rows are indexes into SkinList, not skin ids, so each is translated before it is
        // unlocked.
        foreach (int row in ownedRows) skins.UnlockSkin(skins.SkinList[row].SkinId);
        Game.User.Coins.Value = coins;
        if (wornRow is { } worn) skins.CurrentSkinId.Value = skins.SkinList[worn].SkinId;
        // A count of 0 writes nothing, which lets a test reopen a used store and still find the
        // counters saved there. Coins, by contrast, are overwritten on every call.
        if (page1Draws > 0) Preferences.SetInt(ShopKeys.Page1BuyCount, page1Draws);
        if (page2Draws > 0) Preferences.SetInt(ShopKeys.Page2BuyCount, page2Draws);
        h.Controller.EnterHallState();
        UIManager.Instance!.ShowCoinShop();
        h.Frames(2);
        var shop = UIManager.Instance.CoinShop?.GetComponent<ShopScreen>() ?? throw new InvalidOperationException("no coin shop");
        return (h, shop);
    }

    private static void GoToPage(GameHarness h, ShopScreen shop, int page)
    {
        // One click is enough because the pages are 0 and 1. On the requested page already,
        // neither branch clicks and the wait has nothing to wait for.
        if (shop.CurrentPage < page) shop.OnClickNextPage();
        if (shop.CurrentPage > page) shop.OnClickLastPage();
        Assert.True(h.RunUntil(() => !shop.Sliding, 2f));
        Assert.Equal(page, shop.CurrentPage);
    }

    private static Button BuyButton(ShopScreen shop, int page) => shop.BtnBuys[page];

    /// <summary>Clicks the centre of <paramref name="target"/> with the pointer, as a player would.</summary>
    private static void Click(GameHarness h, Component target)
    {
        // The press and the release each get two frames, so the frame loop sees the pointer go
        // down and come up as separate events rather than both within one frame.
        var c = target.GetComponent<RectTransform>()!.screenRect.Center;
        h.Press(c.X, c.Y);
        h.Frames(2);
        h.Release(c.X, c.Y);
        h.Frames(2);
    }

    private static int[] Costs(ShopScreen shop, int page) => page == 0 ? shop.Page1Costs : shop.Page2Costs;

    /// <summary>
    /// The third row leaves positions 4 and 8 locked, the fourth only position 7. Those are the
    /// smallest cases with and without a choice of winner.
    /// </summary>
    public static TheoryData<int, int[]> Draws => new()
    {
        // page, rows of that page already owned (positions 0 to 8 on the page)
        { 0, [] },
        { 1, [] },
        { 0, [0, 1, 2, 3, 5, 6, 7] },   // two candidates: the highlight alternates
        { 1, [0, 1, 2, 3, 4, 5, 6, 8] }, // one candidate: revealed without hopping
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_draw_lands_on_a_locked_skin_of_the_page_pressed_and_unlocks_and_wears_it(int page, int[] ownedOnPage)
    {
        // Turns page positions into catalogue rows: with nine cells a page, position 7 of page 1
        // is row 16.
        int first = page * ShopScreen.CellsPerPage;
        var (h, shop) = Open(10_000, ownedOnPage.Select(i => first + i));
        using var _ = h;
        GoToPage(h, shop, page);
        var skins = Game.SkinManager;
        // Taken before the click because the press already unlocks the winner; filtering on
        // IsUnlock afterwards would miss it. Ids are materialised into a set so that the later
        // change cannot alter it.
        var lockedBefore = shop.Cells(page).Where(c => !c.Data!.IsUnlock).Select(c => c.Data!.SkinId).ToHashSet();
        // Copies id and lock state as values, so the comparison at the end notices a draw that
        // touched the page not pressed.
        var otherPage = shop.Cells(1 - page).Select(c => (c.Data!.SkinId, c.Data.IsUnlock)).ToList();
        int price = Costs(shop, page)[0];

        Click(h, BuyButton(shop, page));
        Assert.True(shop.Drawing);
        var winner = shop.LastWinner!;
        Assert.Contains(winner.Data!.SkinId, lockedBefore);
        // Paid and owned from the press; the cell keeps its locked picture until the highlight reveals it.
        Assert.Equal(10_000 - price, Game.User.Coins.Value);
        Assert.True(winner.ShowsLocked);
        // Hops holds indexes into the list of locked cells, not into the whole page. The list is
        // therefore rebuilt in cell order from the ids saved earlier, winner included, before the
        // indexes are looked up.
        var candidates = shop.Cells(page).Where(c => lockedBefore.Contains(c.Data!.SkinId)).ToList();
        var planned = shop.LastDraw!.Hops.Select(i => candidates[i]).ToList();
        var seen = new List<CarSkinItemUI>();
        Assert.True(h.RunUntil(() =>
        {
            var lit = shop.Cells(page).Where(c => c.IsRandoming).ToList();
            Assert.True(lit.Count <= 1, "two cells highlighted at once");
            Assert.All(lit, c => Assert.Contains(c.Data!.SkinId, lockedBefore));
            // A cell lit for many frames is recorded once, and frames with no highlight add
            // nothing. The result can be compared with the plan because consecutive hops never
            // share a cell.
            if (lit.Count == 1 && (seen.Count == 0 || seen[^1] != lit[0])) seen.Add(lit[0]);
            return !shop.Drawing;
        }, 15f));

        // The highlight played the plan hop by hop (a hop never stays on the same cell) and stopped on the winner.
        Assert.Equal(lockedBefore.Count == 1 ? 1 : shop.RandomTurnCount + 1, planned.Count);
        Assert.Equal(planned, seen);
        Assert.Same(winner, planned[^1]);
        Assert.True(winner.Data.IsUnlock);
        Assert.False(winner.ShowsLocked);
        Assert.True(winner.IsSelected);
        Assert.Single(shop.Cells(page), c => c.IsSelected);
        // A lone candidate keeps its highlight frame; a draw that hopped clears every one.
        Assert.Equal(lockedBefore.Count == 1 ? [winner] : [], shop.Cells(page).Where(c => c.IsRandoming));
        Assert.Equal(winner.Data.SkinId, skins.CurrentSkinId.Value);
        Assert.Contains(winner.Data.SkinId, skins.UnlockedSkin.List);
        Assert.Equal(1, shop.BuyCount(page));
        Assert.Equal(0, shop.BuyCount(1 - page));
        Assert.Equal(otherPage, shop.Cells(1 - page).Select(c => (c.Data!.SkinId, c.Data.IsUnlock)).ToList());
        // The camera may still be moving after the draw has ended, so the stage model is compared
        // once it has come to rest.
        Assert.True(h.RunUntil(() => !shop.CameraMoving, 2f));
        Assert.Equal(winner.Data.Template, shop.StageModelName);
    }

    /// <summary>
    /// Draw counts 9 and 11 lie past index 8, the last price used, and check that the price stays
    /// there instead of running off the table.
    /// </summary>
    public static TheoryData<int, int> PriceCases => new() { { 0, 0 }, { 0, 3 }, { 0, 8 }, { 0, 11 }, { 1, 0 }, { 1, 5 }, { 1, 9 } };

    [Theory]
    [MemberData(nameof(PriceCases))]
    public void The_button_shows_the_page_price_for_the_draws_bought_there(int page, int draws)
    {
        // The count goes to the tested page alone, so a button reading the other page's counter
        // would show the price for 0 draws. No skin is owned, which shows that the price follows
        // the counter and not the number of skins unlocked.
        var (h, shop) = Open(100_000, [], page1Draws: page == 0 ? draws : 0, page2Draws: page == 1 ? draws : 0);
        using var _ = h;
        GoToPage(h, shop, page);
        // With 3 draws the price is entry 3 and after the purchase entry 4; with 8 or 11 it is
        // entry 8 both before and after.
        int expected = Costs(shop, page)[Math.Min(draws, 8)];
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.BtnBuyCostTexts[page].text);

        Click(h, BuyButton(shop, page));
        Assert.Equal(100_000 - expected, Game.User.Coins.Value);
        Assert.True(h.RunUntil(() => !shop.Drawing, 15f));
        Assert.Equal(draws + 1, shop.BuyCount(page));
        Assert.Equal(Costs(shop, page)[Math.Min(draws + 1, 8)].ToString(System.Globalization.CultureInfo.InvariantCulture), shop.BtnBuyCostTexts[page].text);
    }

    [Fact]
    public void The_shipped_price_tables_rise_and_cover_nine_draws()
    {
        // Reads the prices from the template's own component, without opening a shop.
        var template = Resources.Load<GameObject>("Screens/Shop/ShopScreen")!.GetComponent<ShopScreen>()!;
        foreach (var costs in new[] { template.Page1Costs, template.Page2Costs })
        {
            // Nine entries are the least that keep index 8, where the price tests cap the draw
            // count, inside the table.
            Assert.True(costs.Length >= 9, $"{costs.Length} prices");
            // Zipping the table with itself shifted by one pairs each price with its successor, so
            // nine prices give eight pairs. Equal neighbours fail too.
            Assert.All(costs.Zip(costs.Skip(1)), p => Assert.True(p.Second > p.First, $"{p.First} then {p.Second}"));
        }
    }

    [Fact]
    public void Without_the_price_the_button_says_so_and_a_press_takes_nothing()
    {
        var store = new MemoryPreferenceStore();
        var (h, shop) = Open(99, [], store);
        using var _ = h;
        // Being offered and being pressable are separate answers: without the coins the button
        // stays visible but greyed, while a fully owned page has no button at all.
        Assert.True(shop.BuyButtonOffered(out bool interactable));
        Assert.False(interactable);
        Assert.Equal(ShopScreen.HintShort, shop.BtnBuyHints[0].text);
        var before = Snapshot(store);

        Click(h, BuyButton(shop, 0));
        shop.OnClick100Buy(); // even a press the greyed button would not pass on
        // Leaves time for a draw that had wrongly started to show itself or to write to the store.
        h.Frames(30);
        Assert.False(shop.Drawing);
        Assert.Equal(before, Snapshot(store));
        Assert.All(shop.Cells(0), c => Assert.False(c.Data!.IsUnlock));

        // Coins arriving while the shop is open enable the button only once a page is applied again.
        Game.User.Coins.Value = 1_000;
        h.Frames(5);
        Assert.False(BuyButton(shop, 0).interactable);
        // Leaving page 0 and coming back applies it again, which is when the button compares the
        // price with the new balance.
        GoToPage(h, shop, 1);
        GoToPage(h, shop, 0);
        Assert.True(BuyButton(shop, 0).interactable);
        Assert.Equal(ShopScreen.HintDraw, shop.BtnBuyHints[0].text);
    }

    /// <summary>
    /// Joins the values a purchase could change into one comparable string. The fallbacks -1 and
    /// "-" keep a key that was never written distinct from a stored 0.
    /// </summary>
    private static string Snapshot(MemoryPreferenceStore store) =>
        string.Join(";", new[] { AttrName.Coins, ShopKeys.Page1BuyCount, ShopKeys.Page2BuyCount, AttrName.CurrentSkinId }.Select(k => $"{k}={store.GetInt(k, -1)}"))
        + ";" + store.GetString(AttrName.UnlockedSkin, "-");

    [Fact]
    public void A_page_with_every_skin_owned_offers_no_button_and_the_last_draw_of_a_page_removes_it()
    {
        // Owns rows 9 to 17, the whole second page, and rows 0 to 7, so row 8 is the one skin left
        // to draw.
        var (h, shop) = Open(10_000, Enumerable.Range(9, 9).Concat([0, 1, 2, 3, 4, 5, 6, 7]));
        using var _ = h;
        Assert.True(shop.BuyButtonOffered(out bool _));
        Click(h, BuyButton(shop, 0));
        Assert.True(h.RunUntil(() => !shop.Drawing, 15f));
        Assert.False(shop.BuyButtonOffered(out bool _));
        Assert.False(BuyButton(shop, 0).GameObject.ActiveSelf);

        GoToPage(h, shop, 1);
        Assert.False(shop.BuyButtonOffered(out bool _));
        Assert.False(BuyButton(shop, 1).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bought_skin_and_the_page_counters_survive_a_restart()
    {
        var store = new MemoryPreferenceStore();
        int won;
        var (h, shop) = Open(5_000, [], store);
        using (h)
        {
            Click(h, BuyButton(shop, 0));
            // The winner is settled at the press, so its id can be read while the highlight is
            // still running.
            won = shop.LastWinner!.Data!.SkinId;
            Assert.True(h.RunUntil(() => !shop.Drawing, 15f));
        }
        // The first harness has been disposed by now, so what the second one knows of the purchase
        // comes from the shared store. Passing no draw counts leaves the saved counters alone.
        var (again, reopened) = Open(0, [], store);
        using var _ = again;
        var cell = reopened.Cells(0).Single(c => c.Data!.SkinId == won);
        Assert.True(cell.Data!.IsUnlock);
        Assert.False(cell.ShowsLocked);
        Assert.True(cell.IsSelected);
        Assert.Equal(1, reopened.BuyCount(0));
        Assert.Equal(reopened.Page1Costs[1], reopened.PriceFor(0));
        // Maps the model on the stage back to its skin id. An empty stage gives -1, which then
        // fails the comparison.
        Assert.Equal(won, reopened.StageModelName is { } name ? Game.SkinManager.SkinList.Single(r => r.Template == name).SkinId : -1);
    }

    [Fact]
    public void The_shop_opens_on_the_page_of_the_worn_skin_and_a_tap_on_another_owned_skin_wears_it()
    {
        // Row 10 is position 1 of page 1 and row 12 is position 3; row 3 lies on page 0, so
        // opening on page 1 follows the worn skin and not the first owned one.
        var (h2, shop) = Open(0, [10, 12, 3], wornRow: 10);
        using var _ = h2;
        var skins = Game.SkinManager;
        Assert.Equal(1, shop.CurrentPage);
        Assert.False(shop.BtnNextPage!.ActiveSelf);
        Assert.True(shop.BtnLastPage!.ActiveSelf);
        Assert.True(BuyButton(shop, 1).GameObject.ActiveSelf);
        Assert.False(BuyButton(shop, 0).GameObject.ActiveSelf);

        // A locked cell and the worn one do nothing; another owned one is worn and swaps the stage model.
        Click(h2, shop.Cells(1)[0]);
        Click(h2, shop.Cells(1)[1]);
        Assert.Equal(skins.SkinList[10].SkinId, skins.CurrentSkinId.Value);
        // A model swap sets the camera moving, so a still camera shows that neither tap started
        // one.
        Assert.False(shop.CameraMoving);
        Click(h2, shop.Cells(1)[3]);
        Assert.Equal(skins.SkinList[12].SkinId, skins.CurrentSkinId.Value);
        Assert.True(shop.CameraMoving);
        Assert.True(h2.RunUntil(() => !shop.CameraMoving, 2f));
        Assert.Equal(skins.SkinList[12].Template, shop.StageModelName);
        Assert.True(shop.Cells(1)[3].IsSelected);
        Assert.False(shop.Cells(1)[1].IsSelected);
    }

    [Fact]
    public void A_sideways_swipe_over_the_cells_turns_the_page_and_a_short_one_does_not()
    {
        var (h, shop) = Open(0, []);
        using var _ = h;
        var area = shop.Transform.Find("Pages")!.GetComponent<RectTransform>()!.screenRect;
        var mid = area.Center;
        // Moves 2% of the area's width to the left, and the frames after it give a page turn the
        // chance to start before the page is checked.
        h.Drag(mid, mid + new Vector2(-area.Width * 0.02f, 0f), 6);
        h.Frames(15);
        Assert.Equal(0, shop.CurrentPage);
        // Runs from 20% right of the centre to 20% left of it, 40% of the width in all. Dragging
        // left brings the next page, and the reverse drag below returns.
        h.Drag(mid + new Vector2(area.Width * 0.2f, 0f), mid - new Vector2(area.Width * 0.2f, 0f), 8);
        Assert.True(h.RunUntil(() => !shop.Sliding, 2f));
        Assert.Equal(1, shop.CurrentPage);
        h.Drag(mid - new Vector2(area.Width * 0.2f, 0f), mid + new Vector2(area.Width * 0.2f, 0f), 8);
        Assert.True(h.RunUntil(() => !shop.Sliding, 2f));
        Assert.Equal(0, shop.CurrentPage);
    }

    [Fact]
    public void The_hall_buttons_open_the_coin_shop_and_the_skin_shop_and_the_coin_shop_closes_itself()
    {
        using var h = GameHarness.Start();
        h.Frames(2);
        h.Controller.EnterHallState();
        h.Frames(2);
        var panel = UIManager.Instance!.MainScreen!.Transform.Find("Panel")!;

        Click(h, panel.Find("BtnCoinShop")!);
        var shop = UIManager.Instance.CoinShop?.GetComponent<ShopScreen>();
        Assert.NotNull(shop);
        Click(h, panel.Find("BtnCoinShop")!); // the shop covers the hall; no second one either way
        // Counts the shop screens under the popup root, because the CoinShop property could hold
        // just one even if a second had been created.
        Assert.Single(UIManager.Instance.Popup!.GetComponentsInChildren<ShopScreen>());
        Assert.NotNull(shop.Stage);
        Click(h, shop.Transform.Find("BtnClose")!);
        Assert.Null(UIManager.Instance.CoinShop);
        // The shop reference is kept past closing on purpose: through it the test sees that the
        // stage was torn down along with the screen.
        Assert.False(shop.Stage!.IsLive);

        Click(h, panel.Find("BtnSkinShop")!);
        Assert.True(SkinShop.HasLiveInstance);
    }
}

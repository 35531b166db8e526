using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The hall's level list fills its card at every window shape: a tall window shows four entries a row down
/// to the card's bottom edge, a wide one longer rows in a card narrowed to them (once two rows sat at the top of a
/// half-empty card, and on a wide window four entries in the middle of a band across the window).</summary>
public sealed class LevelListLayoutTests
{
    public static TheoryData<int, int, int> Shapes => new()
    {
        // window, entries a row
        { 360, 640, 4 }, { 540, 960, 4 }, { 1080, 1920, 4 }, { 1280, 720, 8 }, { 2560, 1080, 8 },
    };

    private static LevelItemList OpenHall(ScreenScene s)
    {
        s.Game.EnterHallState();
        s.Frame();
        return ((MainScreen)s.Ui.MainScreen!).LevelList!;
    }

    private static List<Rect> Entries(LevelItemList list) =>
        list.m_items.Where(i => i.GameObject.ActiveSelf).Select(i => i.GameObject.GetComponent<RectTransform>()!.screenRect).ToList();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_entries_fill_the_card_down_to_its_bottom_and_across_its_width(int w, int h, int perRow)
    {
        using var s = new ScreenScene(beforeBoot: () => Screen.SetSize(w, h));
        var list = OpenHall(s);
        var view = list.GameObject.GetComponent<RectTransform>()!.screenRect;
        var entries = Entries(list);

        Assert.Equal(perRow, list.m_columns);
        Assert.Equal(0, entries.Count % perRow);
        Assert.True(entries.Min(e => e.Y) < view.Y, $"the last row ends at {entries.Min(e => e.Y)}, above the card's bottom {view.Y}");
        // The room left beside the rows would not hold one more entry.
        float cell = entries[0].Width, left = entries.Min(e => e.X) - view.X, right = view.XMax - entries.Max(e => e.XMax);
        Assert.True(left + right < 2 * cell, $"{left:0} px left and {right:0} px right of the rows in a {view.Width:0} px card");
        Assert.Equal(left, right, 1f);
    }

    /// <summary>A list opened scrolled down to the level reached still reaches past the view's bottom, so the scroll
    /// is not cut short by the list's end (which left a row cut at the top, only its stars showing).</summary>
    [Theory]
    [InlineData(540, 960, 14)]
    [InlineData(360, 640, 23)]
    [InlineData(1280, 720, 30)]
    public void A_list_opened_scrolled_down_shows_a_whole_row_at_the_top(int w, int h, int reached)
    {
        using var s = new ScreenScene(level: reached, beforeBoot: () => Screen.SetSize(w, h));
        var list = OpenHall(s);
        var view = list.GameObject.GetComponent<RectTransform>()!.screenRect;
        var entries = Entries(list);

        var cut = entries.Where(e => e.YMax > view.YMax + 0.5f && e.Y < view.YMax - 0.5f).ToList();
        Assert.True(cut.Count == 0, $"{cut.Count} entries cut by the top of the view at {view.YMax}");
        Assert.True(entries.Min(e => e.Y) < view.Y, "the list ends above the view's bottom");
        var reachedEntry = entries[reached - 1];
        Assert.True(reachedEntry.Y >= view.Y && reachedEntry.YMax <= view.YMax, "the reached level is out of view");
    }

    [Fact]
    public void A_resized_window_lays_the_list_out_again()
    {
        using var s = new ScreenScene(beforeBoot: () => Screen.SetSize(360, 640));
        var list = OpenHall(s);
        var card = list.frame!;
        float tall = card.rect.Width;
        Assert.Equal(4, list.m_columns);

        Screen.SetSize(1280, 720);
        s.Frame();
        Assert.Equal(8, list.m_columns);
        var panel = card.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(card.rect.Width < panel.rect.Width - 200, $"the card ({card.rect.Width:0}) spans the window ({panel.rect.Width:0})");
        Assert.True(Entries(list).Count >= 16);

        Screen.SetSize(360, 640);
        s.Frame();
        Assert.Equal(4, list.m_columns);
        Assert.Equal(tall, card.rect.Width, 0.5f);
    }
}

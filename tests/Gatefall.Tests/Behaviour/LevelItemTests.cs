/*
 * Drives the hall's level list through a ScreenScene, which boots into play at a chosen level.
 * Tests enter the hall, let a frame pass so the list is laid out, and then read or click the
 * entries, whose index is the level number less one. Clicks that start a level need simulated time
 * before the game state is checked. The counting rule for entries is also tested directly, and a
 * second class opens a longer list to check its scroll position.
 */
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The hall in the real scene: entries' looks against the level reached, clicks, and the list refreshing when shown.</summary>
public sealed class LevelItemTests : IDisposable
{
    /// <summary>
    /// Level 5 is the level reached, so 1 to 4 are passed and 6 onwards are locked. xUnit builds a
    /// new instance for each test case, so a case gets its own scene, which Dispose ends.
    /// </summary>
    private readonly ScreenScene _s = new(level: 5);

    public void Dispose() => _s.Dispose();

    private MainScreen Hall => (MainScreen)_s.Ui.MainScreen!;

    /// <summary>
    /// Inactive items are filtered out, because m_items may hold entries that are not on show.
    /// Calling this again while a level is in play returns to the hall and reads the refreshed
    /// list.
    /// </summary>
    private List<LevelItem> ShowHall()
    {
        _s.Game.EnterHallState();
        _s.Frame();
        return Hall.LevelList!.m_items.Where(i => i.GameObject.ActiveSelf).ToList();
    }

    /// <summary>
    /// Level, whether the number has the lock colour, and the one active badge. With level 5
    /// reached, 3 is below it, 5 is the level itself and 6 is the first one locked.
    /// </summary>
    public static TheoryData<int, bool, string> Looks => new()
    {
        { 3, false, "UnlockStatus" },
        { 5, false, "NewStatus" },
        { 6, true, "LockStatus" },
        { 1, false, "UnlockStatus" },
        { 9, true, "LockStatus" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void An_entry_shows_its_number_colour_and_one_badge(int level, bool lockColour, string badge)
    {
        var item = ShowHall()[level - 1];
        Assert.Equal(level, item.m_level);
        Assert.Equal(level.ToString(), item.LevelText!.text);
        Assert.Equal(lockColour ? item.LevelTextColorLock : item.LevelTextColorUnlock, item.LevelText.color);
        var shown = new[] { item.UnlockStatus!, item.NewStatus!, item.LockStatus! }.Where(b => b.ActiveSelf).Select(b => b.Name);
        Assert.Equal([badge], shown);
    }

    [Fact]
    public void The_list_shows_every_level_reached_and_fills_its_last_row_with_locked_ones()
    {
        var items = ShowHall();
        var list = Hall.LevelList!;
        // A lower limit and not an exact count, since the list may add rows to fill the view.
        Assert.True(items.Count >= LevelItemList.EntryCount(5, list.lockedAhead, list.m_columns));
        Assert.Equal(Enumerable.Range(1, items.Count), items.Select(i => i.m_level));
        Assert.True(items.Count >= 10 && items.Count % list.m_columns == 0);
    }

    /// <summary>
    /// The three conditions together allow just one answer: the smallest multiple of columns that
    /// holds reached + ahead. For 7 + 5 in rows of 4 that is 12, and for 8 + 5 it is 16.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(5, 5, 4)]
    [InlineData(7, 5, 4)]
    [InlineData(8, 5, 4)]
    [InlineData(3, 0, 3)]
    public void Entry_counts_cover_the_reached_levels_in_full_rows(int reached, int ahead, int columns)
    {
        int n = LevelItemList.EntryCount(reached, ahead, columns);
        Assert.True(n >= reached + ahead && n < reached + ahead + columns && n % columns == 0);
    }

    /// <summary>
    /// The larger of two needs wins. With 1 reached and 5 ahead, two rows of 4 would do, but 5 rows
    /// in view raise the count to 20. With 30 reached, 35 entries round up to 36, which already
    /// exceeds the view. Zero rows in view leaves the plain count, 8.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 4, 5, 20)]
    [InlineData(1, 5, 8, 5, 40)]
    [InlineData(30, 5, 4, 5, 36)]
    [InlineData(3, 0, 3, 1, 3)]
    [InlineData(1, 5, 4, 0, 8)]
    public void Entry_counts_fill_the_rows_in_view(int reached, int ahead, int columns, int rowsInView, int expected) =>
        Assert.Equal(expected, LevelItemList.EntryCount(reached, ahead, columns, rowsInView));

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(1)]
    public void A_click_on_a_reached_level_plays_it(int level)
    {
        var item = ShowHall()[level - 1];
        item.OnClick();
        // The change from hall to play takes time, so a single frame is not enough here.
        _s.Run(1.5f);
        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(level, _s.Game.CurrentLevel);
        Assert.False(Hall.Panel!.ActiveSelf);
        Assert.False(Hall.LockToast!.ActiveSelf);
    }

    [Fact]
    public void A_click_on_a_locked_level_stays_in_the_hall_and_says_which_level_to_finish()
    {
        // Index 5 is level 6, the first locked one.
        var item = ShowHall()[5];
        item.OnClick();
        _s.Frame();
        Assert.Equal(GameState.Hall, _s.Game.GameState);
        Assert.True(Hall.LockToast!.ActiveSelf);
        Assert.Equal("Finish level 5 first", Hall.LockToastText!.text);
        // Runs just past the toast's own duration, so a change to toastSeconds does not break the
        // test.
        _s.Run(Hall.toastSeconds + 0.1f);
        Assert.False(Hall.LockToast.ActiveSelf);
    }

    [Fact]
    public void The_list_is_refreshed_each_time_the_hall_is_shown()
    {
        ShowHall()[4].OnClick();
        _s.Run(1.5f);
        // Progress changes while a level is in play and the hall is hidden, so the new badges can
        // only appear if showing the hall rebuilds them.
        Game.User.LevelNum = 7;
        var items = ShowHall();
        Assert.Equal("NewStatus", new[] { items[6].UnlockStatus!, items[6].NewStatus!, items[6].LockStatus! }.Single(b => b.ActiveSelf).Name);
        Assert.True(items[4].UnlockStatus!.ActiveSelf);
        Assert.Equal("PLAY LEVEL 7", Hall.PlayLabel!.text);
    }

    [Fact]
    public void An_entry_outside_any_hall_ignores_clicks()
    {
        var template = Gatefall.Platform.Content.Resources.Load<GameObject>("Screens/Hall/LevelItem")!;
        var item = GameObject.Instantiate(template).GetComponent<LevelItem>()!;
        // Level 2 is already reached, so the same click inside a hall would start it. Here there
        // is no hall above the entry, and the game must stay in play on level 5.
        item.Reset(2);
        item.OnClick();
        _s.Frame();
        Assert.Equal(GameState.Gaming, _s.Game.GameState);
        Assert.Equal(5, _s.Game.CurrentLevel);
    }

    [Fact]
    public void The_hall_settings_button_opens_a_settings_screen_under_the_top_layer()
    {
        ShowHall();
        Hall.ClickSetting();
        Hall.ClickSetting();
        _s.Frame();
        // Two clicks give two screens; opening settings does not reuse the one already open.
        Assert.Equal(2, ScreenScene.Children(_s.Ui.Top!.Transform).Count(c => c.GetComponent<SettingScreen>() is not null));
    }

    [Fact]
    public void In_play_the_hall_draws_nothing_over_the_maze()
    {
        ShowHall();
        Assert.True(Hall.Panel!.ActiveSelf);
        Hall.ClickPlay();
        _s.Run(1.5f);
        // Only the panel is switched off. The hall's own object stays active during play.
        Assert.True(Hall.GameObject.ActiveSelf);
        Assert.False(Hall.Panel.ActiveSelf);
    }
}

/// <summary>A long list opens scrolled so the level reached is in view.</summary>
public sealed class LevelItemScrollTests : IDisposable
{
    private readonly ScreenScene _s = new(level: 23);

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    public void The_reached_level_is_inside_the_scroll_view(int width, int height)
    {
        Gatefall.Platform.Device.Screen.SetSize(width, height);
        AssertInView();
    }

    /// <summary>
    /// Level 23 sits at index 22. Y is the bottom edge and YMax the top, so the entry must lie
    /// within the view vertically, with half a pixel allowed for rounding.
    /// </summary>
    private void AssertInView()
    {
        _s.Game.EnterHallState();
        _s.Frame();
        var list = ((MainScreen)_s.Ui.MainScreen!).LevelList!;
        var view = list.GameObject.GetComponent<RectTransform>()!.screenRect;
        var item = list.m_items[22].GameObject.GetComponent<RectTransform>()!.screenRect;
        Assert.True(item.Y >= view.Y - 0.5f && item.YMax <= view.YMax + 0.5f, $"item {item} view {view}");
    }
}

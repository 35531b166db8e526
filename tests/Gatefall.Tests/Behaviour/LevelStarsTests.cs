using Gatefall.Framework;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// Each level's best star count: written when the level is passed, kept when a later pass earns fewer, absent
/// in older saves (read as none), and shown as a row of stars on the passed levels' buttons in the hall.
/// </summary>
public sealed class LevelStarsTests : IDisposable
{
    private readonly ScreenScene _s = new(level: 5);

    public void Dispose() => _s.Dispose();

    public static TheoryData<int?, int, int> Passes => new()
    {
        // stored best (null: none yet, as in a save from before star counts), stars earned, stored afterwards
        { null, 2, 2 },
        { null, 0, 0 },
        { 1, 3, 3 },
        { 3, 1, 3 },
        { 2, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_pass_keeps_the_best_star_count_of_its_level(int? stored, int earned, int after)
    {
        int level = _s.Game.CurrentLevel;
        if (stored is { } s) _s.Store.SetInt(User.LevelStarsKey(level), s);
        _s.Store.SetInt(User.LevelStarsKey(level + 1), 1);
        _s.Game.Level!.stars!.starnum = earned;

        _s.Game.GameSuccess();
        _s.Run(0.5f);

        Assert.Equal(after, _s.Store.GetInt(User.LevelStarsKey(level), -1));
        Assert.Equal(1, _s.Store.GetInt(User.LevelStarsKey(level + 1), -1));
    }

    [Fact]
    public void A_failure_writes_no_stars()
    {
        int level = _s.Game.CurrentLevel;
        _s.Game.Level!.stars!.starnum = 2;
        _s.Game.GameFail();
        _s.Run(1.5f);
        Assert.True(FailScreen.HasLiveInstance);
        Assert.False(_s.Store.HasKey(User.LevelStarsKey(level)));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(7, 3)]
    public void A_stored_count_out_of_range_reads_clamped(int stored, int read)
    {
        _s.Store.SetInt(User.LevelStarsKey(2), stored);
        Assert.Equal(read, Game.User.LevelStars(2));
    }

    [Fact]
    public void Passed_level_buttons_light_their_best_stars_and_the_others_show_none()
    {
        // Level 5 is reached: 1-4 are passed, level 3 in a save from before star counts.
        _s.Store.SetInt(User.LevelStarsKey(1), 3);
        _s.Store.SetInt(User.LevelStarsKey(2), 1);
        _s.Store.SetInt(User.LevelStarsKey(4), 2);
        _s.Game.EnterHallState();
        _s.Frame();
        var items = ((MainScreen)_s.Ui.MainScreen!).LevelList!.m_items.Where(i => i.GameObject.ActiveSelf).Take(7).ToList();

        var rows = items.Select(i => i.StarRow!.ActiveSelf ? i.Stars.Count(st => st!.color == i.StarColorOn) : -1);
        Assert.Equal([3, 1, 0, 2, -1, -1, -1], rows);
        Assert.All(items, i => Assert.Equal(3, i.Stars.Length));
    }
}

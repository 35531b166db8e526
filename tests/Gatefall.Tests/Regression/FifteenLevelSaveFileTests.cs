using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Storage;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// A real save file of the fifteen-level campaign opens on today's campaign with its progress intact.
/// </summary>
/// <remarks>
/// Fixtures/FifteenLevelSave.db is the prefs.db of a fresh data folder played on the last fifteen-level build (the
/// commit before levels 16-18 joined the table): `gatefall play --headless --levels 16 --route reference` and single
/// `gatefall play --headless --route reference` runs until all fifteen levels were passed (level reached 16, a best
/// score for each level, no star keys: that build kept none), then `gatefall prefs set --int Coins 250`,
/// `prefs set UnlockedSkin "4|11"`, `prefs set --int CurrentSkinId 11`, `prefs set --int SoundEnable 0` and
/// `prefs set --int VibratorEnable 0`. That build kept the row a replay past the table played only in memory, so
/// the file holds none. Replace the file only with one another old build wrote, never with one this build saved.
/// </remarks>
public sealed class FifteenLevelSaveFileTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Regression", "Fixtures", "FifteenLevelSave.db");

    /// <summary>The best score the old build stored for each level, as its runs printed them.</summary>
    private static readonly int[] StoredBest = [10, 30, 50, 40, 30, 30, 40, 30, 40, 72, 24, 28, 60, 27, 81];

    private readonly string _folder = Directory.CreateTempSubdirectory("gatefall-oldsave-").FullName;
    private readonly SqlitePreferenceStore _store;
    private readonly GameHarness _h;

    public FifteenLevelSaveFileTests()
    {
        var file = Path.Combine(_folder, DataFolder.PreferencesFileName);
        File.Copy(Fixture, file);
        _store = SqlitePreferenceStore.Open(file);
        _h = GameHarness.Start(new GameHarnessOptions { Store = _store });
        _h.Frames(1);
    }

    public void Dispose()
    {
        _h.Dispose();
        _store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_save_opens_healthy_and_plays_the_first_level_past_the_old_table_in_order()
    {
        Assert.Equal(StoreProblem.None, _store.Problem);
        Assert.Equal((16, 15, "L16_TwinShafts"), (_h.Controller.CurrentLevel, _h.Controller.realLevel, _h.Controller.LevelData.Name));
    }

    [Fact]
    public void Coins_skins_and_settings_are_read_as_stored()
    {
        Assert.Equal((250, false, false), (Game.User.Coins.Value, Game.User.SoundEnable.Value, Game.User.VibratorEnable.Value));

        var skins = Game.SkinManager;
        var worn = skins.GetCurrSkinInfo()?.SkinId;
        var owned = skins.SkinList.Where(r => r.IsUnlock).Select(r => r.SkinId).Order().ToArray();
        // The free skin is owned by every player; the file lists the other two.
        Assert.Equal([1, 4, 11], owned);
        Assert.Equal(11, worn);
    }

    [Fact]
    public void Best_scores_are_read_as_stored_and_no_level_has_stars()
    {
        var best = Enumerable.Range(1, 16).Select(l => Game.User.LevelBestScore(l)).ToArray();
        var stars = Enumerable.Range(1, 16).Select(l => Game.User.LevelStars(l)).ToArray();
        var overall = Game.User.BestScore.Value;
        Assert.Equal(StoredBest.Select(b => (int?)b).Append(null), best);
        Assert.All(stars, s => Assert.Equal(0, s));
        Assert.Equal("81", overall);
    }

    [Fact]
    public void The_halls_level_list_shows_the_fifteen_levels_passed_without_stars_and_sixteen_as_next()
    {
        _h.Controller.EnterHallState();
        _h.Frames(1);
        var list = ((MainScreen)UIManager.Instance!.MainScreen!).LevelList!;
        var entries = list.m_items.Where(i => i.GameObject.ActiveSelf).OrderBy(i => i.Level).Select(i => (
                i.Level,
                Badge: i.UnlockStatus!.ActiveSelf ? "passed" : i.NewStatus!.ActiveSelf ? "next" : i.LockStatus!.ActiveSelf ? "locked" : "none",
                StarRow: i.StarRow?.ActiveSelf ?? false,
                Lit: i.Stars.Count(s => s is not null && s.color == i.StarColorOn))).ToList();

        Assert.Equal(Enumerable.Range(1, 15).Select(l => (l, "passed", true, 0)), entries.Where(e => e.Level <= 15));
        Assert.Equal((16, "next", false, 0), entries.Single(e => e.Level == 16));
        Assert.All(entries.Where(e => e.Level > 16), e => Assert.Equal("locked", e.Badge));
    }
}

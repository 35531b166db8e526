/*
 * Checks how User loads the player's profile from a key-value store and writes it back. The Keys
 * table drives the tests: Stored reads the raw store, ProfileValue reads the loaded object, and
 * both are compared with the same row. Order matters, because the first read of Game.User loads
 * the profile, so stored values have to be in place before it. Tests that change the store later
 * call Init to load it again.
 */
using Gatefall.Framework;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The profile's keys, defaults, load order and the LevelNum slot.</summary>
public sealed class UserTests : FreshProfileStore
{
    /// <summary>
    /// The store type of a key, which can differ from the type in the profile: switches such as
    /// NoAds are stored as 0 or 1.
    /// </summary>
    public enum Slot { Int, Text }

    /// <summary>Every profile key: its slot, the default a first run leaves, and another value a player may have stored.</summary>
    public static TheoryData<string, Slot, object, object> Keys => new()
    {
        { "Keys", Slot.Int, 0, 4 },
        { "Coins", Slot.Int, 0, 250 },
        { "Points", Slot.Int, 0, 9 },
        { "SkinRewardToPlayed", Slot.Int, -1, 3 },
        { "ChestSkinPassed", Slot.Int, 100, 20 },
        { "UserName", Slot.Text, "", "Ann" },
        { "PlayCount", Slot.Int, 0, 12 },
        { "NoAds", Slot.Int, 0, 1 },
        { "IsNeedTutorials", Slot.Int, 1, 0 },
        { "VibratorEnable", Slot.Int, 1, 0 },
        { "SoundEnable", Slot.Int, 1, 0 },
        { "Score", Slot.Int, 0, 77 },
        { "BestScore", Slot.Text, "0", "1520" },
        { "LastSkinRewardLevel", Slot.Int, 0, 6 },
        { "LevelPlayNew", Slot.Int, 0, 8 },
        { "LevelFailNew", Slot.Int, 0, 5 },
        { "HintNum", Slot.Int, 3, 1 },
        { "Hint1List", Slot.Text, "", "2|7" },
        { "Hint2List", Slot.Text, "", "-1" },
        { "LevelNum", Slot.Int, 1, 14 },
    };

    /// <summary>
    /// The fallbacks are values that no row of Keys uses, so a missing key fails the comparison
    /// instead of passing for a default.
    /// </summary>
    private object Stored(string key, Slot slot) =>
        slot == Slot.Int ? Store.GetInt(key, int.MinValue) : Store.GetString(key, "<absent>");

    /// <summary>
    /// Turns each profile value into the form the store uses, so one table row can check both
    /// sides. Booleans become 1 or 0, and a hint list of 2 and 7 becomes "2|7", while an empty list
    /// gives an empty string. A key added to the table without an arm here throws.
    /// </summary>
    private static object ProfileValue(User u, string key) => key switch
    {
        "Keys" => u.Keys.Value,
        "Coins" => u.Coins.Value,
        "Points" => u.Points.Value,
        "SkinRewardToPlayed" => u.SkinRewardToPlayed.Value,
        "ChestSkinPassed" => u.ChestSkinPassed.Value,
        "UserName" => u.Name.Value,
        "PlayCount" => u.PlayCount.Value,
        "NoAds" => u.IsNoAds.Value ? 1 : 0,
        "IsNeedTutorials" => u.IsNeedTutorials.Value ? 1 : 0,
        "VibratorEnable" => u.VibratorEnable.Value ? 1 : 0,
        "SoundEnable" => u.SoundEnable.Value ? 1 : 0,
        "Score" => u.Score.Value,
        "BestScore" => u.BestScore.Value,
        "LastSkinRewardLevel" => u.LastSkinRewardLevel.Value,
        "LevelPlayNew" => u.LevelPlayNew.Value,
        "LevelFailNew" => u.LevelFailNew.Value,
        "HintNum" => u.HintNum.Value,
        "Hint1List" => string.Join("|", u.Hint1List.List),
        "Hint2List" => string.Join("|", u.Hint2List.List),
        "LevelNum" => u.LevelNum,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not a profile key"),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void First_run_leaves_every_key_in_the_store_with_its_default(string key, Slot slot, object expected, object _)
    {
        var user = Game.User;
        // Shows that the default was really written, and not merely handed out by a read that
        // found nothing.
        Assert.True(Store.HasKey(key), key);
        Assert.Equal(expected, Stored(key, slot));
        Assert.Equal(expected, ProfileValue(user, key));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_stored_value_is_loaded_and_kept(string key, Slot slot, object _, object stored)
    {
        // Has to come before Game.User is read, or the profile would already have loaded its
        // defaults.
        if (slot == Slot.Int) Store.SetInt(key, (int)stored);
        else Store.SetString(key, (string)stored);

        var user = Game.User;

        Assert.Equal(stored, ProfileValue(user, key));
        Assert.Equal(stored, Stored(key, slot));
    }

    [Fact]
    public void The_profile_writes_exactly_its_twenty_keys()
    {
        _ = Game.User;
        // Loading writes some keys more than once, so repeats are removed, and both sides are
        // sorted because order is the next test's subject. A key that only User writes fails this,
        // and so does a row that User never writes.
        var expected = Keys.Select(row => (string)row[0]).Order();
        Assert.Equal(expected, Store.WrittenKeys.Distinct().Order());
    }

    [Fact]
    public void Init_loads_the_keys_in_its_fixed_order()
    {
        var user = Game.User;
        // Reading Game.User has already loaded the profile once. Clearing the log leaves only the
        // writes of the explicit Init, 22 for 20 keys, because both hint lists are written twice.
        Store.Writes.Clear();
        user.Init();
        Assert.Equal(
        [
            "Keys", "Coins", "Points", "SkinRewardToPlayed", "ChestSkinPassed", "UserName", "PlayCount", "NoAds",
            "HintNum", "Hint1List", "Hint2List", "Hint1List", "Hint2List",
            "LastSkinRewardLevel", "Score", "BestScore", "IsNeedTutorials", "VibratorEnable", "SoundEnable",
            "LevelNum", "LevelPlayNew", "LevelFailNew",
        ], Store.WrittenKeys);
    }

    /// <summary>
    /// The first occurrence of each hint stays, in its stored order, and the cleaned list is
    /// written back. In "7|x|0|7" the x is dropped because it is not a number, 0 is kept as a valid
    /// hint, and the second 7 goes, which leaves "7|0".
    /// </summary>
    [Theory]
    [InlineData("5|5|2", "5|2")]
    [InlineData("1|2|1|3|2", "1|2|3")]
    [InlineData("7|x|0|7", "7|0")]
    public void Init_drops_repeated_hints(string stored, string expected)
    {
        Store.SetString("Hint1List", stored);
        Store.SetString("Hint2List", stored);
        var user = Game.User;
        Assert.Equal(expected, Store.GetString("Hint1List", ""));
        Assert.Equal(expected, Store.GetString("Hint2List", ""));
        Assert.Equal(expected, string.Join("|", user.Hint1List.List));
    }

    /// <summary>
    /// Zero lies below the first-run default of 1 and is still stored unchanged. The log must hold
    /// exactly one write, and a reload of the profile would show up as a coin notice.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    public void Writing_LevelNum_stores_it_at_once_and_touches_nothing_else(int level)
    {
        var user = Game.User;
        int coinNotices = 0;
        user.Coins.onChanged += _ => coinNotices++;
        Store.Writes.Clear();

        user.LevelNum = level;

        Assert.Equal([("LevelNum", (object)level)], Store.Writes);
        Assert.Equal(level, user.LevelNum);
        Assert.Equal(0, coinNotices);
    }

    [Fact]
    public void A_second_Init_rereads_the_store_and_tells_coin_subscribers_again()
    {
        var user = Game.User;
        // This count is not among the stored keys, so Init has nothing to load for it and must
        // leave the 3 alone.
        user.CurrentPlayCount = 3;
        var heard = new List<int>();
        user.Coins.onChanged += heard.Add;
        // Init puts a new list in place, so code that holds on to the old one would not see the
        // reloaded hints.
        var oldHints = user.Hint1List.List;
        Store.SetInt("Coins", 40);
        Store.SetInt("LevelNum", 9);
        Store.SetString("Hint1List", "4|4");

        user.Init();

        // The handler added before Init is still attached and hears the reloaded amount exactly
        // once.
        Assert.Equal([40], heard);
        Assert.Equal(9, user.LevelNum);
        Assert.Equal([4], user.Hint1List.List);
        Assert.NotSame(oldHints, user.Hint1List.List);
        Assert.Equal(3, user.CurrentPlayCount);
    }
}

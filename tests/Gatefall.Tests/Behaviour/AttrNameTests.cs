/*
 * Guards the constant names in AttrName, which serve as store keys, by comparing them through
 * reflection with a fixed list, so adding, renaming or removing one means editing the list too.
 */
using System.Reflection;
using Gatefall.Framework;

namespace Gatefall.Tests.Behaviour;

public sealed class AttrNameTests
{
    private static readonly string[] Expected =
    [
        "HighScore", "HighVersusScore", "UserName", "VideoCoinChance", "NoAds", "LastCollectTime",
        "LastVideoUpdateTime", "PlayCount", "LevelNum", "Keys", "Coins", "Points", "CurrentSkinId",
        "UnlockedSkin", "VibratorEnable", "SoundEnable", "SkinRewardToPlayed", "ChestSkinPassed",
        "IsNeedTutorials", "BestScore", "Score", "LastSkinRewardLevel", "SpeedLevel", "PowerLevel",
        "CoinsLevel", "OfflineLevel",
    ];

    [Fact]
    public void Holds_exactly_the_store_key_names_each_equal_to_its_own_name()
    {
        // IsLiteral keeps const fields and leaves out static readonly ones, whose value
        // GetRawConstantValue could not read.
        var constants = typeof(AttrName).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        Assert.Equal(Expected.Order(), constants.Keys.Order());
        Assert.All(constants, kv => Assert.Equal(kv.Key, kv.Value));
    }
}

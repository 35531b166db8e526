using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// A save written while the campaign had fifteen levels opens on the longer campaign with its progress intact: the
/// level reached plays its own row (a player past level 15 was on random replays and now meets the new levels in
/// order), and the profile's other values are read as they were stored.
/// </summary>
public sealed class OlderSaveProgressTests
{
    [Theory]
    [InlineData(1, "L01_FirstTilt")]
    [InlineData(9, "L09_BonusLap")]
    [InlineData(15, "L15_Exam")]
    [InlineData(16, "L16_TwinShafts")]
    [InlineData(17, "L17_TwoMouths")]
    public void The_level_reached_opens_its_own_row_and_the_profile_keeps_its_values(int reached, string name)
    {
        var store = new RecordingPreferenceStore();
        store.SetInt(AttrName.LevelNum, reached);
        store.SetInt(AttrName.Coins, 250);
        store.SetInt(AttrName.VibratorEnable, 0);
        store.SetInt("LevelBestScore_12", 40);
        store.SetInt(AttrName.SoundEnable, 0);

        using var h = GameHarness.Start(new GameHarnessOptions { Store = store });
        h.Frames(1);

        Assert.Equal((reached, reached - 1, name), (h.Controller.CurrentLevel, h.Controller.realLevel, h.Controller.LevelData.Name));
        Assert.Equal((reached, 250, 0, 40, 0),
            (store.GetInt(AttrName.LevelNum), store.GetInt(AttrName.Coins), store.GetInt(AttrName.VibratorEnable, 1),
             store.GetInt("LevelBestScore_12"), store.GetInt(AttrName.SoundEnable, 1)));
    }
}

using Gatefall.Platform.Storage;

namespace Gatefall.Framework;

/// <summary>
/// The player profile: coins, the level reached, the sound and vibration switches, the best score and a
/// few counters, each bound to its own store key. Built once per run through <see cref="Game.User"/>.
/// </summary>
/// <remarks>
/// Main thread only. Several attributes ("Keys", "Points", "ChestSkinPassed", "UserName", "PlayCount",
/// "NoAds", "IsNeedTutorials", "Score", "HintNum", "Hint1List", "Hint2List") are kept in the store with
/// their defaults although no feature reads them, so a profile written by any build keeps every key.
/// </remarks>
public sealed class User
{
    public readonly IntAttrValue Keys;
    public readonly IntAttrValue Coins;
    public readonly IntAttrValue Points;
    public readonly IntAttrValue SkinRewardToPlayed;
    public readonly IntAttrValue ChestSkinPassed;
    public readonly StringAttrValue Name;
    public readonly IntAttrValue PlayCount;
    public readonly BoolAttrValue IsNoAds;
    public readonly BoolAttrValue IsNeedTutorials;
    public readonly BoolAttrValue VibratorEnable;
    public readonly BoolAttrValue SoundEnable;
    public readonly IntAttrValue Score;
    /// <summary>The best score, a decimal integer held as text.</summary>
    public readonly StringAttrValue BestScore;
    public readonly IntAttrValue LastSkinRewardLevel;
    /// <summary>The last level whose first start was reported.</summary>
    public readonly IntAttrValue LevelPlayNew;
    /// <summary>The last level whose first failure was reported.</summary>
    public readonly IntAttrValue LevelFailNew;
    public readonly IntAttrValue HintNum;
    public readonly IntListAttrValue Hint1List;
    public readonly IntListAttrValue Hint2List;

    private int levelNum;

    /// <summary>Level attempts started in this run; never stored.</summary>
    public int CurrentPlayCount;

    private User()
    {
        Keys = new IntAttrValue(AttrName.Keys, 0);
        Coins = new IntAttrValue(AttrName.Coins, 0);
        Points = new IntAttrValue(AttrName.Points, 0);
        SkinRewardToPlayed = new IntAttrValue(AttrName.SkinRewardToPlayed, -1);
        ChestSkinPassed = new IntAttrValue(AttrName.ChestSkinPassed, 100);
        Name = new StringAttrValue(AttrName.UserName, "");
        PlayCount = new IntAttrValue(AttrName.PlayCount, 0);
        IsNoAds = new BoolAttrValue(AttrName.NoAds, false);
        IsNeedTutorials = new BoolAttrValue(AttrName.IsNeedTutorials, true);
        VibratorEnable = new BoolAttrValue(AttrName.VibratorEnable, true);
        SoundEnable = new BoolAttrValue(AttrName.SoundEnable, true);
        Score = new IntAttrValue(AttrName.Score, 0);
        BestScore = new StringAttrValue(AttrName.BestScore, 0.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LastSkinRewardLevel = new IntAttrValue(AttrName.LastSkinRewardLevel, 0);
        LevelPlayNew = new IntAttrValue("LevelPlayNew", 0);
        LevelFailNew = new IntAttrValue("LevelFailNew", 0);
        HintNum = new IntAttrValue("HintNum", 3);
        Hint1List = new IntListAttrValue("Hint1List", "");
        Hint2List = new IntListAttrValue("Hint2List", "");
        Init();
    }

    /// <summary>
    /// The number of the level the player has reached (levels count from 1; every level below it is
    /// passed). Writing stores "LevelNum" at once and notifies nobody.
    /// </summary>
    public int LevelNum
    {
        get => levelNum;
        set
        {
            levelNum = value;
            Preferences.SetInt(AttrName.LevelNum, value);
        }
    }

    /// <summary>Store key of the swipe hint's switch: 1 once the player has turned a maze.</summary>
    public const string SwipeHintSeenKey = "SwipeHintSeen";

    /// <summary>The player has turned a maze once, so the HUD's swipe hint is not shown again. Not one of the
    /// profile's attributes: the key is written the first time it turns true and is absent before.</summary>
    public bool SwipeHintSeen
    {
        get => Preferences.GetInt(SwipeHintSeenKey, 0) != 0;
        set => Preferences.SetInt(SwipeHintSeenKey, value ? 1 : 0);
    }

    /// <summary>The store key of one level's best score: "LevelBestScore_" and the level number. Saves from before
    /// per-level bests have none; a key appears when its level is first passed.</summary>
    public static string LevelBestKey(int level) => "LevelBestScore_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The best score passed on <paramref name="level"/>, or null when it has none yet.</summary>
    public int? LevelBestScore(int level)
    {
        var key = LevelBestKey(level);
        return Preferences.HasKey(key) ? Preferences.GetInt(key, 0) : null;
    }

    /// <summary>Stores <paramref name="score"/> as the best of <paramref name="level"/> when it beats the stored one
    /// (or there is none) and returns the level's best. "BestScore", the best over all levels, is not touched.</summary>
    public int RecordLevelBest(int level, int score)
    {
        if (LevelBestScore(level) is { } best && best >= score) return best;
        Preferences.SetInt(LevelBestKey(level), score);
        return score;
    }

    /// <summary>The store key of one level's best star count: "LevelStars_" and the level number. Written when the
    /// level is passed; saves from before star counts were kept have none, which reads as no stars.</summary>
    public static string LevelStarsKey(int level) => "LevelStars_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The most stars <paramref name="level"/> has been passed with, 0 to 3; 0 when it has none stored.</summary>
    public int LevelStars(int level) => Math.Clamp(Preferences.GetInt(LevelStarsKey(level), 0), 0, MaxStars);

    public const int MaxStars = 3;

    /// <summary>Keeps <paramref name="stars"/> (clamped to 0-3) as the level's best when it beats the stored count, or
    /// when there is none (so a pass with no star still writes 0); returns the level's best.</summary>
    public int RecordLevelStars(int level, int stars)
    {
        stars = Math.Clamp(stars, 0, MaxStars);
        var key = LevelStarsKey(level);
        if (Preferences.HasKey(key) && LevelStars(level) >= stars) return LevelStars(level);
        Preferences.SetInt(key, stars);
        return stars;
    }

    /// <summary>
    /// Loads every attribute from the store and writes it back; the hint lists lose repeated entries.
    /// Runs once at construction; the game controller runs it again when it is created.
    /// </summary>
    public void Init()
    {
        Keys.Init();
        Coins.Init();
        Points.Init();
        SkinRewardToPlayed.Init();
        ChestSkinPassed.Init();
        Name.Init();
        PlayCount.Init();
        IsNoAds.Init();
        HintNum.Init();
        Hint1List.Init();
        Hint2List.Init();
        Hint1List.RemoveDuplicate();
        Hint2List.RemoveDuplicate();
        LastSkinRewardLevel.Init();
        Score.Init();
        BestScore.Init();
        IsNeedTutorials.Init();
        VibratorEnable.Init();
        SoundEnable.Init();
        LevelNum = Preferences.GetInt(AttrName.LevelNum, 1);
        LevelPlayNew.Init();
        LevelFailNew.Init();
    }
}

/*
 * Turns moments of play into progression events: a public method picks fixed texts, adds the level
 * as the last part and hands them to Start, Complete or Fail, which pass them to the shared SDK.
 * Nothing is remembered between calls, so calling a method twice sends two events.
 * AnalyticsReport.Build matches six of these status and part combinations literally to fill its
 * level funnel; rewording one here without changing its Column method drops that event from the
 * funnel with no error.
 */
using Gatefall.Platform;
using Gatefall.Platform.Analytics;

namespace Gatefall.Analytics;

/// <summary>Progression events: a status and two or three parts; levels and counts as decimal text.</summary>
public sealed partial class GAWrapper
{
    private static void Start(string p1, string p2, string? p3 = null) => Sdk.AddProgressionEvent(ProgressionStatus.Start, p1, p2, p3);
    private static void Complete(string p1, string p2, string? p3 = null) => Sdk.AddProgressionEvent(ProgressionStatus.Complete, p1, p2, p3);
    private static void Fail(string p1, string p2, string? p3 = null) => Sdk.AddProgressionEvent(ProgressionStatus.Fail, p1, p2, p3);

    /// <summary>
    /// Fills the funnel's first count for the level: level 7 sends Start, "game", "level", "7", and
    /// the report parses the "7" back into its row key.
    /// </summary>
    public void OnProgressionStart(int levelNumber) => Start("game", "level", N(levelNumber));
    public void OnProgressionComplete(int levelNumber) => Complete("game", "level", N(levelNumber));
    /// <summary>
    /// Not a funnel failure: the report takes failures from "times" and "people", so this event
    /// adds only to its event total.
    /// </summary>
    public void OnProgressionFailScore(int levelNumber) => Fail("game", "level", N(levelNumber));

    public void OnProgressionClickNextLevel(int levelNumber)
    {
        Complete("resultPage", "next level", N(levelNumber));
        Log.Info("next level:" + N(levelNumber));
    }

    public void PE_StartGameTimes(int level) => Start("game", "times", N(level));
    public void PE_StartGamePeople(int level) => Start("game", "people", N(level));
    public void PE_CompleteGamePeople(int level) => Complete("game", "people", N(level));
    /// <summary>
    /// Counted as the funnel's failures, while the Start event with the same "times" part matches
    /// no funnel column.
    /// </summary>
    public void PE_FailGameTimes(int level) => Fail("game", "times", N(level));
    public void PE_FailGamePeople(int level) => Fail("game", "people", N(level));
    public void PE_NohitPeople(int level) => Complete("nohit", "people", N(level));
    public void PE_CompleteReplaypageTimes(int level) => Complete("replaypage", "times", N(level));
    public void PE_ResetClick(int level) => Complete("continuePage", "replay", N(level));
    /// <summary>
    /// The count takes the second part and the level stays last: level 7 with count 2 sends
    /// "continuePage2", "2", "7".
    /// </summary>
    public void PE_ResetClickCount(int level, int count) => Complete("continuePage2", N(count), N(level));
    public void PE_UndoClick(int level) => Complete("continuePage3", "Undo", N(level));
    public void PE_ClickMoneyCount(int level) => Complete("get_moneygbox", "times", N(level));
    public void PE_SkinRewardClick(bool b, int level) => Complete("Skin_get", b ? "use" : "no", N(level));
    /// <summary>
    /// Only two parts, so the level sits in the second and the third stays null.
    /// </summary>
    public void PE_SKinRewardGet(int level) => Complete("SkinGet_page", N(level));
    public void PE_SkinPopupClickButton(int level) => Complete("get_skin", "times", N(level));
    public void PE_GunSkinPopupClickButton(int level) => Complete("get_gunskin", "times", N(level));
    public void PE_DoubleRewardClickButton(int level) => Complete("get_doublemoney", "times", N(level));
    public void PE_DoubleCoinClick(bool b, int level) => Complete("resultPage", b ? "rewardVideo" : "no", N(level));
    public void PE_DoubleCoinGet(int level) => Complete("rewardVideo_page", N(level));
    public void PE_TreasureClick(bool b, int level) => Complete("treasurePage", b ? "video" : "no", N(level));
    public void PE_TreasureGet(int level) => Complete("treasureGet_page", N(level));
    /// <summary>
    /// The level comes before the flag here, the reverse of PE_DoubleCoinClick.
    /// </summary>
    public void PE_GoldClick(int level, bool click) => Complete("gold_get", click ? "rewardVideo" : "no", N(level));
    public void PE_SkipClick(int level) => Complete("skip_get", "click", N(level));
    public void PE_Skip(int level) => Complete("skip_get", "videoAd", N(level));
    public void PE_ParkClick(int level) => Complete("park_get", "click", N(level));
    public void PE_SuccessPageInterstitialOnClickNext(int level) => Complete("ReplayPage", "carry", N(level));
    public void PE_FailPageInterstitialOnClickRestart(int level) => Fail("ReplayPage2", "replay", N(level));
    /// <summary>
    /// Sent with status Fail for either answer, so it stays apart from PE_ResetClick, which shares
    /// "continuePage" but sends Complete.
    /// </summary>
    public void PE_CoinReviveClick(bool b, int level) => Fail("continuePage", b ? "gold" : "no", N(level));
    public void PE_CoinReive(int level) => Fail("continuePage", "life_get", N(level));
    public void PE_VideoReviveClick(bool b, int level) => Fail("Continue_get", b ? "video" : "no", N(level));
    public void PE_VideoRevive(int level) => Fail("ContinueGet_page", "life_video", N(level));
    public void PE_ReviveTimeClick(bool b, int level) => Fail("timePage", b ? "timevideo" : "no", N(level));
    public void PE_ReviveTime(int level) => Fail("timevideo_Page", "time_video", N(level));
    public void PE_ChallengeFail(int level, bool isTimeout) => Fail("continuePage3", isTimeout ? "time" : "bomb", N(level));
}

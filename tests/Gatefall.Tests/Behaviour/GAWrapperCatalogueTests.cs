/*
 * Holds a table of wrapper calls, each paired with the analytics event it must record, and runs
 * one theory case for each row. A case finds its row by the call text, creates a wrapper, empties
 * the sink, raises the call and compares the single recorded event field by field. The remaining
 * tests cover what the table cannot express: a log line, operations that record nothing, and
 * static counters used while no wrapper exists. The scope supplies the sink, SDK and log that the
 * wrapper writes to.
 */
using Gatefall.Analytics;
using Gatefall.Platform.Analytics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Every operation of the catalogue against the event the SDK records for it.</summary>
public sealed class GAWrapperCatalogueTests : IDisposable
{
    private readonly AnalyticsTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// One expected event. Call is both the case name and the lookup key. An optional field left
    /// null is still checked: the recorded event must have null there too, so a design row also
    /// proves that no progression parts or amounts were sent.
    /// </summary>
    private sealed record Row(string Call, Action<GAWrapper> Raise, AnalyticsEventKind Kind, string? Status, string Id,
        string? Part1 = null, string? Part2 = null, string? Part3 = null,
        double? Amount = null, string? Currency = null, string? ItemType = null, string? ItemId = null);

    /// <summary>
    /// Design events carry everything in the id, so status, parts and resource fields are expected
    /// to be null.
    /// </summary>
    private static Row D(string call, Action<GAWrapper> raise, string id) => new(call, raise, AnalyticsEventKind.Design, null, id);

    /// <summary>
    /// The expected id is built by joining the parts with colons, so id and parts are checked
    /// against each other: "game", "level", "5" must give game:level:5, while a row with two parts
    /// such as "SkinGet_page", "5" gives SkinGet_page:5 and expects a null third part.
    /// </summary>
    private static Row P(string call, Action<GAWrapper> raise, string status, string p1, string p2, string? p3 = null) =>
        new(call, raise, AnalyticsEventKind.Progression, status, p3 is null ? $"{p1}:{p2}" : $"{p1}:{p2}:{p3}", p1, p2, p3);

    /// <summary>
    /// The id given here is only a filler, because the test skips the id comparison for resource
    /// events; flow, currency, amount, item type and item id identify the event instead.
    /// </summary>
    private static Row R(string call, Action<GAWrapper> raise, string flow, string currency, double amount, string itemType, string itemId) =>
        new(call, raise, AnalyticsEventKind.Resource, flow, "", Amount: amount, Currency: currency, ItemType: itemType, ItemId: itemId);

    /// <summary>
    /// Texts are compared exactly, including case, spaces and spelling, so a change to any of them
    /// in the wrapper shows up as a failure. Call texts must be unique. Static operations ignore
    /// the wrapper argument. Argument order does not always follow the event: PE_ResetClickCount(4,
    /// 2) puts the count in the second part and the 4 in the third, giving continuePage2:2:4, and
    /// Ad_Inter_Show_Times("X", 7) puts the number before the name, giving inter:show:7:X. Methods
    /// with a flag have one row for each value.
    /// </summary>
    private static readonly Row[] Catalogue =
    [
        D("Ad_Banner_Req_Times()", _ => GAWrapper.Ad_Banner_Req_Times(), "banner:request"),
        D("Ad_Banner_Loaded_Times(X)", _ => GAWrapper.Ad_Banner_Loaded_Times("X"), "banner:filling:X"),
        D("Ad_Banner_Show_Times(X)", _ => GAWrapper.Ad_Banner_Show_Times("X"), "banner:show:X"),
        D("Ad_Banner_Click_Times(X)", _ => GAWrapper.Ad_Banner_Click_Times("X"), "banner:click:X"),
        D("Ad_Inter_Req_Times()", _ => GAWrapper.Ad_Inter_Req_Times(), "inter:request"),
        D("Ad_Inter_Loaded_Times(X)", _ => GAWrapper.Ad_Inter_Loaded_Times("X"), "inter:filling:X"),
        D("Ad_Inter_Show_Times(X)", _ => GAWrapper.Ad_Inter_Show_Times("X"), "inter:show:X"),
        D("Ad_Inter_Show_Times(X, 7)", _ => GAWrapper.Ad_Inter_Show_Times("X", 7), "inter:show:7:X"),
        D("Ad_Inter_Click_Times(X)", _ => GAWrapper.Ad_Inter_Click_Times("X"), "inter:click:X"),
        D("Ad_Reward_Req_Times()", _ => GAWrapper.Ad_Reward_Req_Times(), "reward:request"),
        D("Ad_Reward_Loaded_Times(X)", _ => GAWrapper.Ad_Reward_Loaded_Times("X"), "reward:filling:X"),
        D("Ad_Reward_Show_Times(X)", _ => GAWrapper.Ad_Reward_Show_Times("X"), "reward:show:X"),
        D("Ad_Reward_Click_Times(X)", _ => GAWrapper.Ad_Reward_Click_Times("X"), "reward:click:X"),
        D("DE_Enter()", w => w.DE_Enter(), "homepage:enter"),
        D("DE_Sound()", w => w.DE_Sound(), "homepage:set:sound"),
        D("DE_Vibrate()", w => w.DE_Vibrate(), "homepage:set:vibrate"),
        D("DE_Shop()", w => w.DE_Shop(), "homepage:shop"),
        D("DE_ShopRandom()", w => w.DE_ShopRandom(), "homepage:shop:random"),
        D("DE_ShopSelect(6)", w => w.DE_ShopSelect(6), "homepage:shop:skin_6"),
        D("DE_PushEnter()", w => w.DE_PushEnter(), "push:enter"),
        D("HomePageGamePageLevelRepeatDead(12, 3)", w => w.HomePageGamePageLevelRepeatDead(12, 3), "homePage:gamePage:repeat:repeat_12:3"),
        D("OnUserEnterMainPageClickButtonDesignEvent()", w => w.OnUserEnterMainPageClickButtonDesignEvent(), "homePage: enter"),

        P("OnProgressionStart(5)", w => w.OnProgressionStart(5), "Start", "game", "level", "5"),
        P("OnProgressionComplete(5)", w => w.OnProgressionComplete(5), "Complete", "game", "level", "5"),
        P("OnProgressionFailScore(5)", w => w.OnProgressionFailScore(5), "Fail", "game", "level", "5"),
        P("OnProgressionClickNextLevel(5)", w => w.OnProgressionClickNextLevel(5), "Complete", "resultPage", "next level", "5"),
        P("PE_StartGameTimes(5)", w => w.PE_StartGameTimes(5), "Start", "game", "times", "5"),
        P("PE_StartGamePeople(5)", w => w.PE_StartGamePeople(5), "Start", "game", "people", "5"),
        P("PE_CompleteGamePeople(5)", w => w.PE_CompleteGamePeople(5), "Complete", "game", "people", "5"),
        P("PE_FailGameTimes(5)", w => w.PE_FailGameTimes(5), "Fail", "game", "times", "5"),
        P("PE_FailGamePeople(5)", w => w.PE_FailGamePeople(5), "Fail", "game", "people", "5"),
        P("PE_NohitPeople(5)", w => w.PE_NohitPeople(5), "Complete", "nohit", "people", "5"),
        P("PE_CompleteReplaypageTimes(5)", w => w.PE_CompleteReplaypageTimes(5), "Complete", "replaypage", "times", "5"),
        P("PE_ResetClick(5)", w => w.PE_ResetClick(5), "Complete", "continuePage", "replay", "5"),
        P("PE_ResetClickCount(4, 0)", w => w.PE_ResetClickCount(4, 0), "Complete", "continuePage2", "0", "4"),
        P("PE_ResetClickCount(4, 2)", w => w.PE_ResetClickCount(4, 2), "Complete", "continuePage2", "2", "4"),
        P("PE_UndoClick(5)", w => w.PE_UndoClick(5), "Complete", "continuePage3", "Undo", "5"),
        P("PE_ClickMoneyCount(5)", w => w.PE_ClickMoneyCount(5), "Complete", "get_moneygbox", "times", "5"),
        P("PE_SkinRewardClick(true, 5)", w => w.PE_SkinRewardClick(true, 5), "Complete", "Skin_get", "use", "5"),
        P("PE_SkinRewardClick(false, 5)", w => w.PE_SkinRewardClick(false, 5), "Complete", "Skin_get", "no", "5"),
        P("PE_SKinRewardGet(5)", w => w.PE_SKinRewardGet(5), "Complete", "SkinGet_page", "5"),
        P("PE_SkinPopupClickButton(5)", w => w.PE_SkinPopupClickButton(5), "Complete", "get_skin", "times", "5"),
        P("PE_GunSkinPopupClickButton(5)", w => w.PE_GunSkinPopupClickButton(5), "Complete", "get_gunskin", "times", "5"),
        P("PE_DoubleRewardClickButton(5)", w => w.PE_DoubleRewardClickButton(5), "Complete", "get_doublemoney", "times", "5"),
        P("PE_DoubleCoinClick(true, 5)", w => w.PE_DoubleCoinClick(true, 5), "Complete", "resultPage", "rewardVideo", "5"),
        P("PE_DoubleCoinClick(false, 5)", w => w.PE_DoubleCoinClick(false, 5), "Complete", "resultPage", "no", "5"),
        P("PE_DoubleCoinGet(5)", w => w.PE_DoubleCoinGet(5), "Complete", "rewardVideo_page", "5"),
        P("PE_TreasureClick(true, 5)", w => w.PE_TreasureClick(true, 5), "Complete", "treasurePage", "video", "5"),
        P("PE_TreasureClick(false, 5)", w => w.PE_TreasureClick(false, 5), "Complete", "treasurePage", "no", "5"),
        P("PE_TreasureGet(5)", w => w.PE_TreasureGet(5), "Complete", "treasureGet_page", "5"),
        P("PE_GoldClick(5, true)", w => w.PE_GoldClick(5, true), "Complete", "gold_get", "rewardVideo", "5"),
        P("PE_GoldClick(5, false)", w => w.PE_GoldClick(5, false), "Complete", "gold_get", "no", "5"),
        P("PE_SkipClick(5)", w => w.PE_SkipClick(5), "Complete", "skip_get", "click", "5"),
        P("PE_Skip(5)", w => w.PE_Skip(5), "Complete", "skip_get", "videoAd", "5"),
        P("PE_ParkClick(5)", w => w.PE_ParkClick(5), "Complete", "park_get", "click", "5"),
        P("PE_SuccessPageInterstitialOnClickNext(5)", w => w.PE_SuccessPageInterstitialOnClickNext(5), "Complete", "ReplayPage", "carry", "5"),
        P("PE_FailPageInterstitialOnClickRestart(5)", w => w.PE_FailPageInterstitialOnClickRestart(5), "Fail", "ReplayPage2", "replay", "5"),
        P("PE_CoinReviveClick(true, 5)", w => w.PE_CoinReviveClick(true, 5), "Fail", "continuePage", "gold", "5"),
        P("PE_CoinReviveClick(false, 5)", w => w.PE_CoinReviveClick(false, 5), "Fail", "continuePage", "no", "5"),
        P("PE_CoinReive(5)", w => w.PE_CoinReive(5), "Fail", "continuePage", "life_get", "5"),
        P("PE_VideoReviveClick(true, 5)", w => w.PE_VideoReviveClick(true, 5), "Fail", "Continue_get", "video", "5"),
        P("PE_VideoReviveClick(false, 5)", w => w.PE_VideoReviveClick(false, 5), "Fail", "Continue_get", "no", "5"),
        P("PE_VideoRevive(5)", w => w.PE_VideoRevive(5), "Fail", "ContinueGet_page", "life_video", "5"),
        P("PE_ReviveTimeClick(true, 5)", w => w.PE_ReviveTimeClick(true, 5), "Fail", "timePage", "timevideo", "5"),
        P("PE_ReviveTimeClick(false, 5)", w => w.PE_ReviveTimeClick(false, 5), "Fail", "timePage", "no", "5"),
        P("PE_ReviveTime(5)", w => w.PE_ReviveTime(5), "Fail", "timevideo_Page", "time_video", "5"),
        P("PE_ChallengeFail(5, true)", w => w.PE_ChallengeFail(5, true), "Fail", "continuePage3", "time", "5"),
        P("PE_ChallengeFail(5, false)", w => w.PE_ChallengeFail(5, false), "Fail", "continuePage3", "bomb", "5"),

        R("RE_ShopBuySkin(9, 500)", w => w.RE_ShopBuySkin(9, 500), "Sink", "gold", 500, "skin", "skin_9"),
        R("RE_VideoSkin()", w => w.RE_VideoSkin(), "Source", "skin", 1, "Skin_get", "videoAd"),
        R("RE_ShopVideoSkin()", w => w.RE_ShopVideoSkin(), "Source", "skin", 1, "skin_get", "ramdom_video"),
        R("RE_VideRevive()", w => w.RE_VideRevive(), "Source", "life", 1, "Continue", "videoAd"),
        R("RE_CoinRevive()", w => w.RE_CoinRevive(), "Source", "life", 1, "continue", "gold"),
        R("RE_TimeRevive()", w => w.RE_TimeRevive(), "Source", "time", 5, "continue", "videoAd"),
        R("RE_VideoDoubleCoin()", w => w.RE_VideoDoubleCoin(), "Source", "chance", 1, "bonus_coins", "videoAd"),
        R("RE_VideoTwoKey()", w => w.RE_VideoTwoKey(), "Source", "key", 2, "key_get", "videoAd"),
        R("RE_VideoSkip()", w => w.RE_VideoSkip(), "Source", "skip", 1, "skip_get", "videoAd"),
    ];

    /// <summary>
    /// Passes just the call texts to the theory, since a row holds a delegate and its type is
    /// private. Being computed on access, it reads the table after the static initializer has
    /// filled it.
    /// </summary>
    public static TheoryData<string> Calls => new(Catalogue.Select(r => r.Call));

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_sends_exactly_its_event(string call)
    {
        // Single throws when two rows share a call text, so a copied row whose text was not
        // changed fails instead of hiding the other.
        var row = Catalogue.Single(r => r.Call == call);
        var wrapper = _scope.CreateWrapper();
        // Creating the wrapper records its own session and dimension events; without this the
        // single-event check below would fail for every row.
        _scope.Sink.Clear();

        row.Raise(wrapper);

        // Exactly one event is allowed, so an operation that sends an extra event fails as surely
        // as one that sends none.
        var e = Assert.Single(_scope.Sink.Events);
        Assert.Equal(row.Kind, e.Kind);
        Assert.Equal(row.Status, e.Status);
        if (row.Kind != AnalyticsEventKind.Resource) Assert.Equal(row.Id, e.Id);
        // Comparing as tuples makes null count as a value: design and resource rows must have no
        // parts at all.
        Assert.Equal((row.Part1, row.Part2, row.Part3), (e.Part1, e.Part2, e.Part3));
        // For design and progression rows all four are null; for RE_VideoTwoKey they are 2, "key",
        // "key_get" and "videoAd".
        Assert.Equal((row.Amount, row.Currency, row.ItemType, row.ItemId), (e.Amount, e.Currency, e.ItemType, e.ItemId));
        // Session and build are stamped on the event by the SDK side rather than given by the
        // caller, so they are checked for each row.
        Assert.Equal(_scope.Sdk.SessionId, e.Session);
        Assert.Equal(GameInfo.Build, e.Build);
    }

    [Fact]
    public void Next_level_click_also_logs_the_level()
    {
        // The table covers the event of this call; the log line is a second effect, which the
        // event sink does not show.
        _scope.CreateWrapper().OnProgressionClickNextLevel(8);
        Assert.Contains("next level:8", _scope.LogLines.Lines);
    }

    [Fact]
    public void Business_events_are_accepted_and_send_nothing()
    {
        var wrapper = _scope.CreateWrapper();
        // Drops the events of the wrapper's creation, so an empty sink afterwards speaks for the
        // two overloads alone.
        _scope.Sink.Clear();
        wrapper.NewBusinessEvent("USD", 199, "noads", "com.game.noads", "card", "receipt");
        wrapper.NewBusinessEvent("USD", 199, "noads", "com.game.noads", "card", "receipt", "signature");
        Assert.Empty(_scope.Sink.Events);
    }

    [Fact]
    public void Static_counters_work_before_any_wrapper_exists()
    {
        // No CreateWrapper call comes first: the static operation has to reach the SDK without an
        // instance, and must not create one on the way, as the null check shows. The sink needs no
        // clearing here for the same reason.
        GAWrapper.Ad_Banner_Req_Times();
        Assert.Null(GAWrapper.Instance);
        Assert.Equal("banner:request", Assert.Single(_scope.Sink.Events).Id);
    }
}

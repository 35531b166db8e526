using System.Collections;
using Gatefall.Advertising;

namespace Gatefall.Tests.Support;

/// <summary>What a test adapter does with a task it is shown.</summary>
public enum TestAnswer
{
    /// <summary>Reports success at once.</summary>
    Succeed,
    /// <summary>Hands the task on at once.</summary>
    Fail,
    /// <summary>Keeps the task; the test answers it later through <see cref="TestAdapter.Held"/>.</summary>
    Hold,
    /// <summary>Reports success, then hands the same task on (a late failure event of the network).</summary>
    SucceedThenFail,
}

/// <summary>An ad network adapter for tests: answers every show as told and records what it was asked, with the frame.</summary>
public sealed class TestAdapter(Advertiser network, TestAnswer answer = TestAnswer.Fail) : AdBase
{
    public override Advertiser Advertiser => network;
    protected override string NetworkName => "test-" + network;

    public TestAnswer Answer { get; set; } = answer;

    /// <summary>Every show call: the ad type, the unit index and the frame it came in.</summary>
    public List<(AdType Type, int IdIdx, int Frame)> Shown { get; } = new();

    /// <summary>Tasks kept under <see cref="TestAnswer.Hold"/>, oldest first.</summary>
    public List<AdTask> Held { get; } = new();

    public List<string> Calls { get; } = new();

    public override void InitSdkParams() => Calls.Add(nameof(InitSdkParams));

    public override IEnumerator Init()
    {
        Calls.Add(nameof(Init));
        yield break;
    }

    public override bool ShowBanner(AdTask task, int idIdx) => Serve(task, AdType.Banner, idIdx);
    public override bool ShowBigBanner(AdTask task) => Serve(task, AdType.BigBanner, 0);
    public override bool ShowInterstitial(AdTask task, int idIdx) => Serve(task, AdType.Interstitial, idIdx);
    public override bool ShowRewardedVideo(AdTask task, int idIdx) => Serve(task, AdType.RewardedVideo, idIdx);
    public override bool ShowRewardedInterstitialAd(AdTask task, int idIdx) => Serve(task, AdType.RewardedInterstitial, idIdx);

    public override void HideBanner() => Calls.Add(nameof(HideBanner));
    public override void DestroyAds() => Calls.Add(nameof(DestroyAds));

    private bool Serve(AdTask task, AdType type, int idIdx)
    {
        Shown.Add((type, idIdx, Gatefall.Platform.Time.FrameCount));
        switch (Answer)
        {
            case TestAnswer.Succeed:
                task.OnAdCompletedSuccess(Advertiser);
                return true;
            case TestAnswer.Fail:
                task.ReqNextAd();
                return false;
            case TestAnswer.SucceedThenFail:
                task.OnAdCompletedSuccess(Advertiser);
                task.ReqNextAd();
                return true;
            default:
                Held.Add(task);
                return true;
        }
    }
}

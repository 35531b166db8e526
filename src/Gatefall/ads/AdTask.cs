using System.Collections;
using Gatefall.Framework;
using Gatefall.Platform;

namespace Gatefall.Advertising;

/// <summary>
/// One ad request: walks its list one entry per frame, each adapter either serving it or handing it on, and
/// calls back once, one frame after the first report. Later reports of the same task are dropped.
/// </summary>
/// <remarks>
/// Main thread only. The steps run as timed sequences on the facade that was live when the task was made; with
/// none the task never moves. <see cref="AdList"/> is the facade's own list object, so a banner or interstitial
/// list refilled while a task walks it is walked on at the task's next index.
/// </remarks>
public sealed class AdTask
{
    private readonly Ads? _facade;

    public AdTask(AdType type, List<AdShow> list, AdCallback? callback)
    {
        ArgumentNullException.ThrowIfNull(list);
        AdType = type;
        AdList = list;
        Callback = callback;
        _facade = Ads.Instance;
    }

    /// <summary>The entry being tried; null before the first step.</summary>
    public AdShow? Current { get; private set; }

    public AdType AdType { get; }

    /// <summary>The rewarded placement; only rewarded requests set it, others keep <see cref="AdPlacement.Banner"/>.</summary>
    public AdPlacement Placement { get; set; }

    public AdCallback? Callback { get; }

    public List<AdShow> AdList { get; }

    /// <summary>Index of <see cref="Current"/> in <see cref="AdList"/>; -1 before the first step.</summary>
    public int CurrentAdIdx { get; private set; } = -1;

    /// <summary>Set by an adapter when its network reports an earned reward.</summary>
    public bool HasReward { get; set; }

    /// <summary>True once the first report has been taken.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Moves the task to its next entry one frame from now. A finished task still moves (a late hand-on
    /// from an adapter), but whatever it reports afterwards is dropped.</summary>
    public void ReqNextAd()
    {
        _handOns++;
        if (_facade is { IsLive: true } f) f.StartCoroutine(ReqNextAdCo());
    }

    public void OnAdCompletedSuccess(Advertiser ad) => OnFinished(true, false, ad);

    public void OnAdCompletedSuccess(bool isRewarded, Advertiser ad) => OnFinished(true, isRewarded, ad);

    // Hand-ons and reports so far: an adapter that throws after it already passed the task on or reported is not
    // passed over a second time.
    private int _handOns;
    private bool _reported;

    private void OnFinished(bool isReqSucc, bool isRewarded, Advertiser ad)
    {
        _reported = true;
        if (_facade is { IsLive: true } f) f.StartCoroutine(CallbackCo(isReqSucc, isRewarded, ad));
        // With the facade gone there is no frame to call back in; the first report still closes the task.
        else IsFinished = true;
    }

    private IEnumerator ReqNextAdCo()
    {
        yield return NextFrame();
        CurrentAdIdx++;
        if (CurrentAdIdx < AdList.Count && Enum.IsDefined(AdType))
        {
            var entry = AdList[CurrentAdIdx];
            Current = entry;
            int handOns = _handOns;
            bool reported = _reported;
            try
            {
                switch (AdType)
                {
                    case AdType.Banner: entry.AdBase.ShowBanner(this, entry.IdIdx); break;
                    case AdType.BigBanner: entry.AdBase.ShowBigBanner(this); break;
                    case AdType.Interstitial: entry.AdBase.ShowInterstitial(this, entry.IdIdx); break;
                    case AdType.RewardedVideo: entry.AdBase.ShowRewardedVideo(this, entry.IdIdx); break;
                    case AdType.RewardedInterstitial: entry.AdBase.ShowRewardedInterstitialAd(this, entry.IdIdx); break;
                }
            }
            catch (Exception e)
            {
                // A network whose SDK throws must not swallow the request: the next network gets it, and past the
                // last one the caller hears of the failure, once, as from any other failing network.
                Logger.LogWarning($"{AdType} request: {entry.AdBase.GetType().Name} threw, handing the request on: {e.Message}");
                if (handOns == _handOns && reported == _reported) ReqNextAd();
            }
            yield break;
        }
        OnFinished(false, false, Advertiser.AdMob);
    }

    private IEnumerator CallbackCo(bool isReqSucc, bool isRewarded, Advertiser ad)
    {
        if (IsFinished) yield break;
        IsFinished = true;
        yield return NextFrame();
        _facade?.OnTaskCompleted(this);
        try { Callback?.Invoke(isReqSucc, isRewarded, ad); }
        catch (Exception e) { Logger.LogWarning(e); }
    }

    /// <summary>Resumes in the next frame, whichever phase of this frame the wait starts in (a bare yield started
    /// before the frame's sequences run would resume in the same frame).</summary>
    internal static WaitUntil NextFrame()
    {
        int frame = Time.FrameCount;
        return new WaitUntil(() => Time.FrameCount > frame);
    }
}

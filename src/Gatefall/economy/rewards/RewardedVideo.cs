using Gatefall.Advertising;

namespace Gatefall.Economy;

/// <summary>The rewarded video the reward pop-ups and the skin shop ask for, through the ad facade.</summary>
/// <remarks>Main thread only. The outcome comes once, from the facade's callback (a frame or more later); with no
/// facade at all it comes at once and is not rewarded. Only an ad that was shown and earned its reward counts: no
/// ad, a failed show and a video closed early all answer false.</remarks>
public static class RewardedVideo
{
    /// <summary>The placement of these videos.</summary>
    public const AdPlacement Placement = AdPlacement.Reward;

    /// <summary>Asks for one rewarded video; <paramref name="onOutcome"/> hears true only when it earned its reward.</summary>
    public static void Request(Action<bool> onOutcome)
    {
        ArgumentNullException.ThrowIfNull(onOutcome);
        if (Ads.Instance is not { } ads)
        {
            onOutcome(false);
            return;
        }
        ads.ShowRewardedVideo((isReqSucc, isRewarded, _) => onOutcome(isReqSucc && isRewarded), Placement);
    }
}

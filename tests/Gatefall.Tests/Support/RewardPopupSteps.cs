using Gatefall.Economy;
using Gatefall.Screens;

namespace Gatefall.Tests.Support;

/// <summary>What a player who wants none of the reward offers does: declines the pop-up that is up, so the success
/// screen follows.</summary>
public static class RewardPopupSteps
{
    /// <summary>Declines the open reward pop-up; false when none is up.</summary>
    public static bool DeclineAny()
    {
        if (UIManager.Instance?.OpenSkinReward is { } reward) reward.OnClickCancel();
        else if (BounusMoney.Instance is { IsLive: true } bonus && !bonus.GameObject.IsDestroyRequested) bonus.ClickNoThanks();
        else if (GunSkinScreen.Instance is { IsLive: true } progress && !progress.GameObject.IsDestroyRequested) progress.Next();
        else return false;
        return true;
    }

    /// <summary>Runs frames, declining every reward pop-up, until the success screen is up; false when it is not
    /// within <paramref name="maxSeconds"/>.</summary>
    public static bool RunUntilSuccessScreen(this GameHarness h, float maxSeconds) =>
        h.RunUntil(() => SuccScreen.HasLiveInstance || (DeclineAny() && false), maxSeconds);
}

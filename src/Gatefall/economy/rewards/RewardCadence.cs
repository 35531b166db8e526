using Gatefall.Analytics;

namespace Gatefall.Economy;

/// <summary>
/// Which reward pop-up follows a passed level. Only a first pass of the level reached earns one (a replay from
/// the level list goes straight to the success screen, so a level cannot be farmed). The skin reward comes first:
/// every <see cref="GAWrapper.SkinRewardInterval"/> levels counted from <c>LastSkinRewardLevel</c>, while a
/// catalogue skin is still locked; then the bonus coins after a level with <see cref="GAWrapper.BonusCoinsStars"/>
/// stars; then the skin progress bar from level <see cref="GAWrapper.ProgressPopStartLevel"/>.
/// </summary>
/// <remarks>Reads the remote tuning values at each call, so a new configuration applies from the next pass.
/// A declined skin reward leaves <c>LastSkinRewardLevel</c> where it was, so the next offer comes a whole interval later.</remarks>
public static class RewardCadence
{
    /// <summary>The pop-up after a pass.</summary>
    /// <param name="level">The level passed.</param>
    /// <param name="stars">Stars it earned.</param>
    /// <param name="firstPass">The level passed is the level reached (the profile's progress moves on).</param>
    /// <param name="lastSkinRewardLevel">The stored <c>LastSkinRewardLevel</c>.</param>
    /// <param name="skinLocked">A catalogue skin is still locked (something to offer).</param>
    public static RewardPopupKind Choose(int level, int stars, bool firstPass, int lastSkinRewardLevel, bool skinLocked)
    {
        if (!firstPass || level < 1) return RewardPopupKind.None;
        if (skinLocked && IsSkinRewardDue(level, lastSkinRewardLevel, GAWrapper.SkinRewardInterval)) return RewardPopupKind.SkinReward;
        int bonusStars = GAWrapper.BonusCoinsStars;
        if (bonusStars > 0 && stars >= bonusStars) return RewardPopupKind.BonusCoins;
        int progressFrom = GAWrapper.ProgressPopStartLevel;
        if (progressFrom > 0 && level >= progressFrom) return RewardPopupKind.Progress;
        return RewardPopupKind.None;
    }

    /// <summary>True at every whole <paramref name="interval"/> of levels after <paramref name="lastSkinRewardLevel"/>.</summary>
    public static bool IsSkinRewardDue(int level, int lastSkinRewardLevel, int interval)
    {
        if (interval <= 0) return false;
        int since = level - Math.Max(0, lastSkinRewardLevel);
        return since > 0 && since % interval == 0;
    }
}

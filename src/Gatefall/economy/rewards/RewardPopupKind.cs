namespace Gatefall.Economy;

/// <summary>What stands between a passed level and the success screen.</summary>
public enum RewardPopupKind
{
    /// <summary>The success screen at once.</summary>
    None,
    /// <summary>The skin reward: one locked catalogue skin for a rewarded video.</summary>
    SkinReward,
    /// <summary>The bonus coins: coins for a rewarded video.</summary>
    BonusCoins,
    /// <summary>The skin progress bar toward the next named skin.</summary>
    Progress,
}

namespace Gatefall.Advertising;

/// <summary>
/// The choice of unit-id list in an adapter (<see cref="Banner"/> the banner ids, <see cref="Interstitial"/> the
/// interstitial ids, any other value the rewarded ids kept under it), and the key of the rewarded lists (the
/// rewarded placement).
/// </summary>
public enum AdPlacement
{
    Banner = 0,
    Interstitial = 1,

    /// <summary>The rewarded videos of the reward pop-ups and the skin shop's unlock.</summary>
    Reward = 2,
}

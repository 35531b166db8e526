/*
 * Reports what the player gains or spends as resource events, each method fixing the flow,
 * currency and item texts and passing them through Resource to the shared SDK. It only reports: no
 * balance is read or changed here, so the caller must grant or charge separately.
 */
using Gatefall.Platform.Analytics;

namespace Gatefall.Analytics;

/// <summary>Resource events: Source when the player gains, Sink when the player spends.</summary>
public sealed partial class GAWrapper
{
    private static void Resource(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Sdk.AddResourceEvent(flow, currency, amount, itemType, itemId);

    /// <summary>
    /// The cost goes out as given, with Sink alone marking it as spending: skin 4 at 300 sends
    /// Sink, "gold", 300, "skin", "skin_4".
    /// </summary>
    public void RE_ShopBuySkin(int skinid, int cost) => Resource(ResourceFlow.Sink, "gold", cost, "skin", "skin_" + N(skinid));
    public void RE_VideoSkin() => Resource(ResourceFlow.Source, "skin", 1, "Skin_get", "videoAd");
    public void RE_ShopVideoSkin() => Resource(ResourceFlow.Source, "skin", 1, "skin_get", "ramdom_video");
    public void RE_VideRevive() => Resource(ResourceFlow.Source, "life", 1, "Continue", "videoAd");
    public void RE_CoinRevive() => Resource(ResourceFlow.Source, "life", 1, "continue", "gold");
    public void RE_TimeRevive() => Resource(ResourceFlow.Source, "time", 5, "continue", "videoAd");
    public void RE_VideoDoubleCoin() => Resource(ResourceFlow.Source, "chance", 1, "bonus_coins", "videoAd");
    public void RE_VideoTwoKey() => Resource(ResourceFlow.Source, "key", 2, "key_get", "videoAd");
    public void RE_VideoSkip() => Resource(ResourceFlow.Source, "skip", 1, "skip_get", "videoAd");
}

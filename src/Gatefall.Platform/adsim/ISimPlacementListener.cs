namespace Gatefall.Platform.Ads;

/// <summary>What a placement-based network (<see cref="SimPlacementAds"/>) tells its listener. Every call comes through
/// the frame loop, one or more frames after the request that caused it.</summary>
public interface ISimPlacementListener
{
    /// <summary>The placement has loaded and can be shown.</summary>
    void OnAdsReady(string placementId);

    /// <summary>A load or an unknown placement went wrong.</summary>
    void OnAdsDidError(string message);

    /// <summary>The placement's ad covers the game.</summary>
    void OnAdsDidStart(string placementId);

    /// <summary>A show of the placement ended with <paramref name="showResult"/>; for a banner, it is on screen (finished) or could not be shown (failed).</summary>
    void OnAdsDidFinish(string placementId, AdSimShowResult showResult);
}

namespace Gatefall.Advertising;

/// <summary>
/// The outcome of one ad request, called at most once and always one frame after the outcome is known.
/// </summary>
/// <param name="isReqSucc">An ad was shown (for banners: loaded and shown).</param>
/// <param name="isRewarded">The player earned the reward.</param>
/// <param name="ad">The network that served; <see cref="Advertiser.AdMob"/> when nothing was served.</param>
/// <remarks>Runs on the main thread inside the frame's timed sequences. A callback that throws is logged as a
/// warning and the facade carries on.</remarks>
public delegate void AdCallback(bool isReqSucc, bool isRewarded, Advertiser ad);

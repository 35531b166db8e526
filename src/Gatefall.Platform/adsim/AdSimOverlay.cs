namespace Gatefall.Platform.Ads;

/// <summary>A full-screen ad covering the game: when it opened, when its close button shows, when a rewarded video's
/// countdown runs out and whether it has earned. Times are real seconds of the runtime's clock.</summary>
/// <remarks>Main thread only; made and ended by the <see cref="AdSimulator"/>.</remarks>
public sealed class AdSimOverlay
{
    internal AdSimOverlay(SimFullScreenAd ad, double openedAt, AdSimProfile profile)
    {
        Ad = ad;
        OpenedAt = openedAt;
        bool rewarded = ad.Format is AdSimFormat.Rewarded or AdSimFormat.RewardedInterstitial;
        IsRewarded = rewarded;
        // A rewarded video may be closed at any time (closing early earns nothing); an interstitial only after its delay.
        CloseAt = rewarded ? openedAt : openedAt + profile.InterstitialCloseDelay;
        RewardAt = rewarded ? openedAt + profile.RewardedSeconds : double.PositiveInfinity;
        ViewerClosesAt = rewarded ? openedAt + profile.ViewerRewardedSeconds : CloseAt + profile.ViewerInterstitialSeconds;
    }

    public SimFullScreenAd Ad { get; }
    public bool IsRewarded { get; }
    public double OpenedAt { get; }
    public double CloseAt { get; }
    public double RewardAt { get; }

    /// <summary>When the headless viewer closes the overlay.</summary>
    public double ViewerClosesAt { get; }

    /// <summary>The countdown ran out while the overlay was open.</summary>
    public bool Earned { get; internal set; }

    public bool CanClose(double now) => now >= CloseAt;

    /// <summary>Seconds the rewarded countdown still shows (0 once earned; 0 for an interstitial).</summary>
    public double Countdown(double now) => IsRewarded ? Math.Max(0, RewardAt - now) : 0;

    internal bool RewardDue(double now) => IsRewarded && !Earned && now >= RewardAt;
}

namespace Gatefall.Platform.Ads;

/// <summary>
/// A simulated network that works by placement ids rather than ad objects: initialise it with a game id and the
/// placements its dashboard knows (each with its format), load a placement, ask whether it is ready, show it, and
/// learn every outcome from one listener's finish report. The banner placement is one bottom banner view of the
/// standard 50 points.
/// </summary>
/// <remarks>Main thread only. Built on <see cref="SimFullScreenAd"/> and <see cref="SimBannerView"/>, so fills,
/// latencies, counts and the drawn overlay follow the simulator's profile. Before <see cref="Initialize"/> every load
/// does nothing and every placement stays not ready. A full-screen placement is used up by its show and must be loaded
/// again; the banner stays loaded and is shown and hidden.</remarks>
public sealed class SimPlacementAds
{
    private readonly AdSimulator _sim;
    private readonly List<ISimPlacementListener> _listeners = new();
    private readonly Dictionary<string, SimFullScreenAd> _ads = new();
    private readonly Dictionary<string, AdSimFormat> _placements = new();
    private SimBannerView? _banner;
    private string? _bannerPlacement;

    public SimPlacementAds(string network, AdSimulator? simulator = null)
    {
        Network = network;
        _sim = simulator ?? AdSimulator.Current;
    }

    public string Network { get; }

    /// <summary>Whether the SDK runs on this platform; the desktop is supported (a test may say otherwise).</summary>
    public bool IsSupported { get; set; } = true;

    /// <summary>Set a tenth of a second after <see cref="Initialize"/>.</summary>
    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    /// <summary>The banner placement's view once it was loaded, or null.</summary>
    public SimBannerView? BannerView => _banner;

    public void Initialize(string gameId, IReadOnlyDictionary<string, AdSimFormat> placements)
    {
        if (!IsSupported || GameId is not null) return;
        GameId = gameId ?? "";
        foreach (var (id, format) in placements) _placements[id] = format;
        _sim.After(0.1, () => IsInitialized = true);
    }

    public void AddListener(ISimPlacementListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    /// <summary>Loads the placement; a full-screen placement already loaded or loading is left as it is.</summary>
    public void Load(string placementId)
    {
        if (GameId is null) return;
        if (!_placements.TryGetValue(placementId, out var format))
        {
            _sim.After(0, () => Each(l => l.OnAdsDidError("unknown placement " + placementId)));
            return;
        }
        if (format is AdSimFormat.Banner or AdSimFormat.BigBanner)
        {
            LoadBanner(placementId);
            return;
        }
        if (_ads.TryGetValue(placementId, out var old) && (old.IsLoaded || old.IsLoading)) return;
        old?.Destroy();
        var ad = new SimFullScreenAd(Network, format, placementId, _sim);
        bool earned = false;
        ad.Loaded += () => Each(l => l.OnAdsReady(placementId));
        ad.FailedToLoad += error => Each(l => l.OnAdsDidError(placementId + ": " + error.Message));
        ad.Opening += () => Each(l => l.OnAdsDidStart(placementId));
        ad.EarnedReward += _ => earned = true;
        ad.FailedToShow += _ => Each(l => l.OnAdsDidFinish(placementId, AdSimShowResult.Failed));
        ad.Closed += () => Each(l => l.OnAdsDidFinish(placementId,
            format == AdSimFormat.Interstitial || earned ? AdSimShowResult.Finished : AdSimShowResult.Skipped));
        _ads[placementId] = ad;
        ad.Load();
    }

    private void LoadBanner(string placementId)
    {
        if (_banner is { IsLoaded: true }) return;
        if (_banner is null)
        {
            _banner = new SimBannerView(Network, placementId, AdSimBannerSize.Standard, AdSimBannerPosition.Bottom, _sim);
            _banner.Hide();
            _bannerPlacement = placementId;
            _banner.Loaded += () => Each(l => l.OnAdsReady(placementId));
            _banner.FailedToLoad += error => Each(l => l.OnAdsDidError(placementId + ": " + error.Message));
        }
        _banner.LoadAd();
    }

    public bool IsReady(string? placementId)
    {
        if (placementId is null || GameId is null) return false;
        if (placementId == _bannerPlacement) return _banner is { IsLoaded: true };
        return _ads.TryGetValue(placementId, out var ad) && ad.IsLoaded;
    }

    /// <summary>Whether a full-screen placement's load is still waiting for its answer (a banner never is: loading it
    /// again starts a new load).</summary>
    public bool IsLoading(string? placementId) =>
        placementId is not null && _ads.TryGetValue(placementId, out var ad) && ad.IsLoading;

    /// <summary>Whether the placement is on the dashboard given to <see cref="Initialize"/>.</summary>
    public bool Knows(string? placementId) => placementId is not null && _placements.ContainsKey(placementId);

    /// <summary>Shows a full-screen placement; one that is not loaded reports a failed finish on the next frame.</summary>
    public void Show(string placementId)
    {
        if (_ads.TryGetValue(placementId, out var ad)) ad.Show();
        else _sim.After(0, () => Each(l => l.OnAdsDidFinish(placementId, AdSimShowResult.Failed)));
    }

    /// <summary>Banners sit at the bottom centre of the window; the only position this desktop network offers.</summary>
    public void SetBannerPositionBottomCenter() { }

    /// <summary>Puts the loaded banner on screen and reports it finished on the next frame, or reports a failed finish.</summary>
    public void ShowBanner(string placementId)
    {
        if (placementId != _bannerPlacement || _banner is not { IsLoaded: true } view)
        {
            _sim.After(0, () => Each(l => l.OnAdsDidFinish(placementId, AdSimShowResult.Failed)));
            return;
        }
        view.Show();
        _sim.Counts(Network, AdSimFormat.Banner).Shows++;
        _sim.After(0, () => Each(l => l.OnAdsDidFinish(placementId, AdSimShowResult.Finished)));
    }

    /// <summary>Takes the banner off screen; it stays loaded.</summary>
    public void HideBanner() => _banner?.Hide();

    // A listener that throws is logged by the main-thread queue; the ones after it are not called for that event.
    private void Each(Action<ISimPlacementListener> call)
    {
        foreach (var l in _listeners.ToList()) call(l);
    }
}

namespace Gatefall.Platform.Ads;

/// <summary>
/// A simulated interstitial, rewarded video or rewarded interstitial: load it, then show it once. Events come one or
/// more frames after the call that caused them, never inside it.
/// </summary>
/// <remarks>Main thread only. A load started while one is in flight replaces it (the earlier answer is dropped); a
/// destroyed ad raises nothing more. Showing an ad that has not loaded, or while another covers the game, fails with
/// <see cref="FailedToShow"/>.</remarks>
public sealed class SimFullScreenAd
{
    private readonly AdSimulator _sim;
    private int _generation;
    private bool _showFails;

    public SimFullScreenAd(string network, AdSimFormat format, string unitId, AdSimulator? simulator = null)
    {
        if (format is AdSimFormat.Banner or AdSimFormat.BigBanner) throw new ArgumentException("Banners are banner views.", nameof(format));
        Network = network;
        Format = format;
        UnitId = unitId ?? "";
        _sim = simulator ?? AdSimulator.Current;
    }

    public string Network { get; }
    public AdSimFormat Format { get; }
    public string UnitId { get; }
    public bool IsLoaded { get; private set; }
    public bool IsLoading { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The mediation adapter that served the loaded ad; null before a fill.</summary>
    public string? ResponseAdapterName { get; private set; }

    public event Action? Loaded;
    public event Action<AdSimError>? FailedToLoad;
    /// <summary>The ad covers the game.</summary>
    public event Action? Opening;
    public event Action? Closed;
    /// <summary>The player tapped the creative (an ad SDK reports it as leaving the application).</summary>
    public event Action? Clicked;
    public event Action<AdSimError>? FailedToShow;
    public event Action<AdSimReward>? EarnedReward;
    /// <summary>A rewarded video ran to its end; raised just before <see cref="EarnedReward"/>, in the same frame.</summary>
    public event Action? Completed;
    /// <summary>Revenue reported for a shown ad, in micro-units.</summary>
    public event Action<long>? Paid;

    public void Load()
    {
        if (IsDestroyed) return;
        int gen = ++_generation;
        IsLoaded = false;
        IsLoading = true;
        var outcome = _sim.Roll(Network, Format, UnitId);
        if (!outcome.Answers) return;
        _sim.After(outcome.Latency, () =>
        {
            if (IsDestroyed || gen != _generation) return;
            IsLoading = false;
            var counts = _sim.Counts(Network, Format);
            if (outcome.Error is { } error)
            {
                counts.Failures++;
                FailedToLoad?.Invoke(error);
                return;
            }
            counts.Fills++;
            IsLoaded = true;
            _showFails = outcome.ShowFails;
            ResponseAdapterName = _sim.Profile.AdapterName(Network);
            Loaded?.Invoke();
            if (outcome.SecondError is { } late) AnswerAgain(late);
        });
    }

    // A faulty network's second answer to a load already answered; the ad stays as the first answer left it.
    private void AnswerAgain(AdSimError error) => _sim.After(0, () =>
    {
        if (IsDestroyed) return;
        _sim.Counts(Network, Format).Failures++;
        FailedToLoad?.Invoke(error);
    });

    public void Show()
    {
        if (IsDestroyed) return;
        var counts = _sim.Counts(Network, Format);
        AdSimError? error = !IsLoaded ? AdSimError.NotReady
            : _sim.Overlay is not null ? AdSimError.AlreadyShowing
            : _showFails ? AdSimError.ShowFailed
            : null;
        if (error is not null)
        {
            counts.ShowFailures++;
            // A failed show uses the ad up, as the SDKs do: it must be loaded again.
            if (_showFails) IsLoaded = false;
            RaiseLater(() => FailedToShow?.Invoke(error));
            return;
        }
        counts.Shows++;
        IsLoaded = false;
        _sim.Open(this);
        RaiseLater(() =>
        {
            Opening?.Invoke();
            Paid?.Invoke(1000);
        });
    }

    public override string ToString() => $"{Format}Ad({Network}, {UnitId})";

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        IsLoading = false;
    }

    internal void OnClosed() => Closed?.Invoke();
    internal void OnClicked() => Clicked?.Invoke();
    internal void OnCompleted() => Completed?.Invoke();
    internal void OnEarnedReward(AdSimReward reward) => EarnedReward?.Invoke(reward);

    /// <summary>Raises at the next frame unless the ad is destroyed by then.</summary>
    internal void RaiseLater(Action raise) => _sim.After(0, () => { if (!IsDestroyed) raise(); });
}

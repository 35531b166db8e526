using Gatefall.Platform.Device;

namespace Gatefall.Platform.Ads;

/// <summary>The sizes a banner view is asked for: the anchored adaptive banner at full window width, the standard
/// 320×50 banner and the 300×250 medium rectangle.</summary>
public enum AdSimBannerSize { Adaptive, Standard, MediumRectangle }

/// <summary>Where a banner view sits in the window.</summary>
public enum AdSimBannerPosition { Bottom, Top }

/// <summary>
/// A simulated banner view. It is visible unless hidden, and drawn once loaded. Its size is in layout points; its
/// pixel size follows the window's DPI scale (<see cref="Screen.DpiScale"/>).
/// </summary>
/// <remarks>Main thread only. Every load answers one or more frames later; a load while one is in flight replaces it.
/// A loaded view that loads again keeps showing its old creative until the new answer comes.</remarks>
public sealed class SimBannerView
{
    private readonly AdSimulator _sim;
    private int _generation;

    public SimBannerView(string network, string unitId, AdSimBannerSize size, AdSimBannerPosition position, AdSimulator? simulator = null)
    {
        Network = network;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        _sim = simulator ?? AdSimulator.Current;
        _sim.Track(this);
    }

    public string Network { get; }
    public string UnitId { get; }
    public AdSimBannerSize Size { get; }
    public AdSimBannerPosition Position { get; }
    public bool IsVisible { get; private set; } = true;
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>How many creatives this view has shown; the house ad drawn changes with it.</summary>
    public int Creative { get; private set; }

    public string? ResponseAdapterName { get; private set; }

    public event Action? Loaded;
    public event Action<AdSimError>? FailedToLoad;
    /// <summary>The player tapped the banner.</summary>
    public event Action? Opening;
    public event Action? Closed;
    /// <summary>A loaded creative went on screen (the view was visible when its load landed).</summary>
    public event Action? Impression;

    private AdSimFormat Format => Size == AdSimBannerSize.MediumRectangle ? AdSimFormat.BigBanner : AdSimFormat.Banner;

    /// <summary>Width and height in layout points for the current window.</summary>
    public (float Width, float Height) SizeInPoints
    {
        get
        {
            float scale = Scale;
            float windowPoints = Screen.Width / scale;
            return Size switch
            {
                AdSimBannerSize.MediumRectangle => (300f, 250f),
                AdSimBannerSize.Standard => (320f, 50f),
                // An anchored adaptive banner spans the window and grows with its width, from 50 to 90 points.
                _ => (windowPoints, MathF.Round(Math.Clamp(windowPoints / 6.4f, 50f, 90f))),
            };
        }
    }

    public float GetHeightInPixels() => SizeInPoints.Height * Scale;

    public float GetWidthInPixels() => SizeInPoints.Width * Scale;

    private static float Scale => Screen.DpiScale is var s && float.IsFinite(s) && s > 0.0001f ? s : 1f;

    public void LoadAd()
    {
        if (IsDestroyed) return;
        int gen = ++_generation;
        var outcome = _sim.Roll(Network, Format, UnitId);
        if (!outcome.Answers) return;
        _sim.After(outcome.Latency, () =>
        {
            if (IsDestroyed || gen != _generation) return;
            var counts = _sim.Counts(Network, Format);
            if (outcome.Error is { } error)
            {
                counts.Failures++;
                FailedToLoad?.Invoke(error);
                return;
            }
            counts.Fills++;
            IsLoaded = true;
            Creative++;
            ResponseAdapterName = _sim.Profile.AdapterName(Network);
            Loaded?.Invoke();
            // Counted once the adapter has had its say: it may show or hide the view as the load lands.
            if (IsVisible && !IsDestroyed)
            {
                counts.Shows++;
                Impression?.Invoke();
            }
            // A faulty network's second answer to a load already answered; the view stays as the first answer left it.
            if (outcome.SecondError is { } late)
                _sim.After(0, () =>
                {
                    if (IsDestroyed) return;
                    counts.Failures++;
                    FailedToLoad?.Invoke(late);
                });
        });
    }

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    /// <summary>The view is on screen: loaded, visible and not destroyed.</summary>
    public bool IsShowing => IsLoaded && IsVisible && !IsDestroyed;

    /// <summary>The player taps the view (the host's pointer, or a test): it reports an opening, and a closing when the
    /// player comes back a second later.</summary>
    public void Click()
    {
        if (!IsShowing) return;
        _sim.After(0, () => { if (!IsDestroyed) Opening?.Invoke(); });
        _sim.After(1, () => { if (!IsDestroyed) Closed?.Invoke(); });
    }

    public override string ToString() => $"BannerView({Network}, {UnitId}, {Size})";

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _sim.Untrack(this);
    }
}

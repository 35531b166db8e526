using System.Numerics;
using Gatefall.Platform.Input;

namespace Gatefall.Platform.Ads;

/// <summary>
/// The desktop's ad networks: one simulator that every network adapter talks to through SDK-like objects
/// (<see cref="SimBannerView"/>, <see cref="SimFullScreenAd"/>) and <see cref="Initialize"/>. Fills, latencies and
/// failures follow the <see cref="Profile"/>, drawn from the simulator's own seeded random, and every event runs on
/// the frame clock: nothing is ever raised inside the call that caused it. Unit ids starting with
/// <see cref="TestUnitPrefix"/> (the test ids debug builds switch to) always fill.
/// </summary>
/// <remarks>
/// <para>Main thread only. One simulator per runtime, a system of its loop (<see cref="For"/>). Events fall due in
/// real (unscaled) time; at the start of the frame after they fall due they are posted to the runtime's main-thread
/// queue in the order they were scheduled, so handlers run in step 2 of that frame. A handler that throws is logged
/// by the queue and the events after it still run.</para>
/// <para>While a full-screen ad is open (<see cref="Overlay"/>) the game's scaled time is held and the simulator takes
/// the frame's input: the game sees nothing held. Esc closes the overlay, as does a click on its close button once
/// that shows. With <see cref="AutoView"/> (headless runs and tests) a scripted viewer closes it by itself.</para>
/// </remarks>
public sealed partial class AdSimulator : IRuntimeSystem
{
    /// <summary>Unit ids that always fill, whatever the profile says.</summary>
    public const string TestUnitPrefix = "test/";

    private readonly Runtime _runtime;
    private readonly List<(double Due, long Seq, Action Work)> _pending = new();
    private readonly List<SimBannerView> _views = new();
    private readonly Dictionary<(string, AdSimFormat), AdSimCounts> _counts = new();
    private GameRandom _random;
    private long _seq;
    private InputSample _lastRaw = new(Vector2.Zero, 0, Vector2.Zero, InputSample.NoKeys);

    private AdSimulator(Runtime runtime, AdSimProfile profile)
    {
        _runtime = runtime;
        Profile = profile;
        _random = new GameRandom(profile.Seed);
    }

    /// <summary>Right after the input system, so the overlay reads the frame's input before anything else does.</summary>
    public int Order => -990;

    public AdSimProfile Profile { get; private set; }

    /// <summary>A scripted viewer closes every overlay (see <see cref="AdSimProfile.ViewerInterstitialSeconds"/>); off
    /// in the window, where the player closes it.</summary>
    public bool AutoView { get; set; } = true;

    /// <summary>The full-screen ad covering the game, or null.</summary>
    public AdSimOverlay? Overlay { get; private set; }

    /// <summary>Banner views made and not destroyed, in creation order (the host draws the visible, loaded ones).</summary>
    public IReadOnlyList<SimBannerView> Views => _views;

    /// <summary>Events scheduled and not yet delivered.</summary>
    public int PendingEvents => _pending.Count;

    /// <summary>The runtime's simulator, added with the default profile when it has none.</summary>
    public static AdSimulator For(Runtime runtime) =>
        runtime.GetSystem<AdSimulator>() ?? runtime.AddSystem(new AdSimulator(runtime, AdSimProfile.Default));

    /// <summary>The current runtime's simulator (see <see cref="For"/>).</summary>
    public static AdSimulator Current => For(Runtime.RequireCurrent());

    /// <summary>Makes <paramref name="profile"/> the runtime's and restarts the random sequence from its seed (or
    /// <paramref name="seed"/>); requests already in flight keep the outcome they drew.</summary>
    public static AdSimulator Install(Runtime runtime, AdSimProfile profile, int? seed = null)
    {
        var sim = For(runtime);
        sim.Profile = profile;
        sim._random = new GameRandom(seed ?? profile.Seed);
        return sim;
    }

    /// <summary>The simulator's clock: the runtime's real time, in seconds.</summary>
    public double Now => _runtime.Time.RealTime;

    /// <summary>Starts a network's SDK: <paramref name="onComplete"/> gets the status of its mediation adapters
    /// (class name, ready) a tenth of a second later.</summary>
    public void Initialize(string network, Action<IReadOnlyDictionary<string, bool>> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var status = new Dictionary<string, bool> { [Profile.AdapterName(network)] = true };
        After(0.1, () => onComplete(status));
    }

    /// <summary>Requests, fills, shows and failures of one network's format so far.</summary>
    public AdSimCounts Counts(string network, AdSimFormat format)
    {
        if (!_counts.TryGetValue((network, format), out var c)) _counts[(network, format)] = c = new AdSimCounts();
        return c;
    }

    /// <summary>Every network and format asked for so far with what it did, in network then format order.</summary>
    public IReadOnlyList<(string Network, AdSimFormat Format, AdSimCounts Counts)> AllCounts =>
        _counts.OrderBy(c => c.Key.Item1, StringComparer.Ordinal).ThenBy(c => c.Key.Item2).Select(c => (c.Key.Item1, c.Key.Item2, c.Value)).ToList();

    /// <summary>Runs <paramref name="work"/> at the start of the first frame at least <paramref name="seconds"/> of real time from now.</summary>
    internal void After(double seconds, Action work) => _pending.Add((Now + Math.Max(0, seconds), _seq++, work));

    /// <summary>Draws one load's outcome: whether it fills, when it answers, the error it fails with, and (for a
    /// profile whose failure is a failing show) whether its show will fail.</summary>
    internal LoadOutcome Roll(string network, AdSimFormat format, string unitId)
    {
        var counts = Counts(network, format);
        counts.Requests++;
        if (string.IsNullOrEmpty(unitId)) return new LoadOutcome(0.05, AdSimError.InvalidRequest, false);
        var rule = Profile.Rule(network, format);
        double latency = rule.LatencyMin + (rule.LatencyMax - rule.LatencyMin) * _random.Value;
        if (unitId.StartsWith(TestUnitPrefix, StringComparison.Ordinal)) return new LoadOutcome(latency, null, false);
        bool fills = _random.Value < rule.FillRate;
        if (fills) return new LoadOutcome(latency, null, false);
        switch (rule.Failure)
        {
            case AdSimFailure.NeverAnswers:
                Log.Warning($"Ad simulator: {network} {format} load of {unitId} taken and never answered.");
                return new LoadOutcome(double.PositiveInfinity, null, false);
            case AdSimFailure.AnswersTwice:
                Log.Warning($"Ad simulator: {network} {format} load of {unitId} will answer twice (loaded, then a network error).");
                return new LoadOutcome(latency, null, false) { SecondError = AdSimError.NetworkError };
            case AdSimFailure.Throws:
                Log.Warning($"Ad simulator: {network} {format} load of {unitId} throws.");
                throw new InvalidOperationException($"Simulated {network} SDK failure: load of {unitId} threw.");
        }
        return rule.Failure switch
        {
            AdSimFailure.NetworkError => new LoadOutcome(latency, AdSimError.NetworkError, false),
            AdSimFailure.Timeout => new LoadOutcome(Profile.TimeoutSeconds, AdSimError.Timeout, false),
            AdSimFailure.ShowFails => new LoadOutcome(latency, null, true),
            _ => new LoadOutcome(latency, AdSimError.NoFill, false),
        };
    }

    /// <param name="Latency">Seconds to the answer; infinite for a load that is never answered.</param>
    /// <param name="Error">The failure the load answers with; none for a fill.</param>
    /// <param name="ShowFails">Whether the filled ad's show will fail.</param>
    internal readonly record struct LoadOutcome(double Latency, AdSimError? Error, bool ShowFails)
    {
        /// <summary>A second answer a frame after a fill, for a network that answers twice.</summary>
        public AdSimError? SecondError { get; init; }

        public bool Answers => !double.IsPositiveInfinity(Latency);
    }

    internal void Track(SimBannerView view) => _views.Add(view);

    internal void Untrack(SimBannerView view) => _views.Remove(view);

    /// <summary>Covers the game with <paramref name="ad"/>: scaled time held, input taken.</summary>
    internal void Open(SimFullScreenAd ad)
    {
        Overlay = new AdSimOverlay(ad, Now, Profile);
        _runtime.Time.ScaledTimeHeld = true;
    }

    /// <summary>The player closes the overlay (its close button or Esc); a rewarded video closed before its countdown
    /// ran out earns nothing. Does nothing when none is open.</summary>
    public void CloseOverlay()
    {
        if (Overlay is not { } o) return;
        Overlay = null;
        _runtime.Time.ScaledTimeHeld = false;
        o.Ad.RaiseLater(o.Ad.OnClosed);
    }

    /// <summary>The player taps the ad's creative: the ad reports a click (the player leaves for the advertiser).</summary>
    public void ClickOverlay()
    {
        if (Overlay is { } o) o.Ad.RaiseLater(o.Ad.OnClicked);
    }

    void IRuntimeSystem.BeginFrame()
    {
        if (Overlay is not null) TakeInput();
        if (Overlay is { } o)
        {
            double now = Now;
            if (o.RewardDue(now))
            {
                o.Earned = true;
                o.Ad.RaiseLater(() =>
                {
                    o.Ad.OnCompleted();
                    o.Ad.OnEarnedReward(new AdSimReward("coins", Profile.RewardAmount));
                });
            }
            if (AutoView && now >= o.ViewerClosesAt) CloseOverlay();
        }
        DeliverDue();
    }

    private void DeliverDue()
    {
        if (_pending.Count == 0) return;
        double now = Now + 1e-9;
        var due = _pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Seq).ToList();
        if (due.Count == 0) return;
        _pending.RemoveAll(p => p.Due <= now);
        foreach (var p in due) _runtime.MainThread.Post(p.Work);
    }

    // The overlay reads the raw input; the game gets the same pointer position with nothing held.
    private void TakeInput()
    {
        var raw = global::Gatefall.Platform.Input.Input.Current;
        var o = Overlay!;
        bool escDown = raw.KeysHeld.Contains(KeyCode.Escape) && !_lastRaw.KeysHeld.Contains(KeyCode.Escape);
        bool released = !raw.IsHeld(0) && _lastRaw.IsHeld(0);
        _lastRaw = raw;
        global::Gatefall.Platform.Input.Input.Replace(new InputSample(raw.Position, 0, Vector2.Zero, InputSample.NoKeys));
        if (escDown) { CloseOverlay(); return; }
        if (!released) return;
        var layout = AdSimLayout.Of(Device.Screen.Width, Device.Screen.Height);
        if (o.CanClose(Now) && layout.CloseButton.Contains(raw.Position)) CloseOverlay();
        else if (layout.Creative.Contains(raw.Position)) ClickOverlay();
    }
}

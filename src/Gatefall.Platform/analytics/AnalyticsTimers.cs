namespace Gatefall.Platform.Analytics;

/// <summary>Named stopwatches in real time that can be paused, as the analytics SDK offers them.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class AnalyticsTimers
{
    private sealed class Entry
    {
        public double Accumulated;
        public double? RunningSince;
    }

    private readonly Dictionary<string, Entry> _timers = new(StringComparer.Ordinal);
    private readonly IClock _clock;

    public AnalyticsTimers(IClock clock) => _clock = clock;

    /// <summary>Starts <paramref name="name"/> from zero, replacing a timer of that name.</summary>
    public void Start(string name) => _timers[name] = new Entry { RunningSince = _clock.Seconds };

    /// <summary>Stops and forgets <paramref name="name"/>; returns its running time in whole
    /// milliseconds, paused spans left out. An unknown timer gives 0.</summary>
    public long Stop(string name)
    {
        if (!_timers.Remove(name, out var e)) return 0;
        double seconds = e.Accumulated + (e.RunningSince is { } since ? _clock.Seconds - since : 0);
        return (long)Math.Round(Math.Max(0, seconds) * 1000.0);
    }

    public void Pause(string name)
    {
        if (_timers.TryGetValue(name, out var e) && e.RunningSince is { } since)
        {
            e.Accumulated += _clock.Seconds - since;
            e.RunningSince = null;
        }
    }

    public void Resume(string name)
    {
        if (_timers.TryGetValue(name, out var e) && e.RunningSince is null) e.RunningSince = _clock.Seconds;
    }

    public bool IsRunning(string name) => _timers.TryGetValue(name, out var e) && e.RunningSince is not null;
    public bool Exists(string name) => _timers.ContainsKey(name);
}

using System.Globalization;
using Gatefall.Platform.Analytics;

namespace Gatefall.Analytics;

/// <summary>
/// What the journal says about play: the funnel per level, the sessions and their A/B split, and the ad fill per
/// network. Built from
/// the events <see cref="GAWrapper"/> sends, so it knows their ids; the command line renders it.
/// </summary>
public sealed record AnalyticsReport
{
    public required IReadOnlyList<LevelFunnel> Levels { get; init; }
    public required int Events { get; init; }
    public required int Sessions { get; init; }
    /// <summary>Sessions whose custom dimension 01 was "level-a".</summary>
    public required int GroupA { get; init; }
    /// <summary>Sessions whose custom dimension 01 was "level-b".</summary>
    public required int GroupB { get; init; }
    /// <summary>Sessions that never set the dimension (the wrapper was not created).</summary>
    public required int Unassigned { get; init; }
    public required IReadOnlyList<string> Builds { get; init; }
    /// <summary>Per network and ad type, ordered by network then type.</summary>
    public IReadOnlyList<AdFill> AdFill { get; init; } = [];
    public DateTimeOffset? FirstEvent { get; init; }
    public DateTimeOffset? LastEvent { get; init; }

    /// <summary>Starts a level needs before it can count among the hardest, so that one unlucky attempt
    /// at the far end of the funnel does not top the list.</summary>
    public const int HardestMinimumStarts = 5;

    /// <summary>Failed levels with at least <paramref name="minimumStarts"/> starts, the most failed first
    /// (fail rate, then failures, then the lower level).</summary>
    public IReadOnlyList<LevelFunnel> Hardest(int count, int minimumStarts = HardestMinimumStarts) =>
        Levels.Where(l => l.Starts >= Math.Max(1, minimumStarts) && l.Fails > 0)
            .OrderByDescending(l => l.FailRate).ThenByDescending(l => l.Fails).ThenBy(l => l.Level)
            .Take(count).ToList();

    public static AnalyticsReport Build(IEnumerable<AnalyticsEvent> events)
    {
        var rows = new SortedDictionary<int, int[]>();
        var sessions = new Dictionary<string, string?>(StringComparer.Ordinal);
        var builds = new SortedSet<string>(StringComparer.Ordinal);
        var ads = new SortedDictionary<(string Network, string AdType), int[]>();
        long? first = null, last = null;
        int count = 0;

        foreach (var e in events)
        {
            count++;
            first = first is null ? e.TimestampMs : Math.Min(first.Value, e.TimestampMs);
            last = last is null ? e.TimestampMs : Math.Max(last.Value, e.TimestampMs);
            if (!sessions.ContainsKey(e.Session)) sessions[e.Session] = null;
            if (e.Build.Length > 0) builds.Add(e.Build);
            if (e.Kind == AnalyticsEventKind.Dimension) sessions[e.Session] = e.Id;
            if (e.Kind == AnalyticsEventKind.Ad) CountAd(ads, e);
            if (e.Kind != AnalyticsEventKind.Progression) continue;
            int column = Column(e.Status, e.Part1, e.Part2);
            if (column < 0 || !int.TryParse(e.Part3, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) continue;
            if (!rows.TryGetValue(level, out var counts)) rows[level] = counts = new int[6];
            counts[column]++;
        }

        return new AnalyticsReport
        {
            Levels = rows.Select(r => new LevelFunnel(r.Key, r.Value[0], r.Value[1], r.Value[2], r.Value[3], r.Value[4], r.Value[5])).ToList(),
            Events = count,
            Sessions = sessions.Count,
            GroupA = sessions.Values.Count(v => v == "level-a"),
            GroupB = sessions.Values.Count(v => v == "level-b"),
            Unassigned = sessions.Values.Count(v => v is not ("level-a" or "level-b")),
            Builds = builds.ToList(),
            AdFill = ads.Select(a => new AdFill(a.Key.Network, a.Key.AdType, a.Value[0], a.Value[1], a.Value[2])).ToList(),
            FirstEvent = first is null ? null : DateTimeOffset.FromUnixTimeMilliseconds(first.Value),
            LastEvent = last is null ? null : DateTimeOffset.FromUnixTimeMilliseconds(last.Value),
        };
    }

    private static void CountAd(SortedDictionary<(string, string), int[]> ads, AnalyticsEvent e)
    {
        int column = e.Status switch { nameof(AdAction.Request) => 0, nameof(AdAction.Loaded) => 1, nameof(AdAction.Show) => 2, _ => -1 };
        if (column < 0 || string.IsNullOrEmpty(e.Network)) return;
        var key = (e.Network, e.AdType ?? "");
        if (!ads.TryGetValue(key, out var counts)) ads[key] = counts = new int[3];
        counts[column]++;
    }

    private static int Column(string? status, string? part1, string? part2) => (status, part1, part2) switch
    {
        ("Start", "game", "level") => 0,
        ("Start", "game", "people") => 1,
        ("Complete", "game", "level") => 2,
        ("Fail", "game", "times") => 3,
        ("Fail", "game", "people") => 4,
        ("Complete", "continuePage", "replay") => 5,
        _ => -1,
    };
}

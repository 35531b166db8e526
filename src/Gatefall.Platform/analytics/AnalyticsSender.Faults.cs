using System.Text.Json;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Analytics;

public sealed partial class AnalyticsSender
{
    private readonly HashSet<string> _faultsReported = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="e"/> the first time a fault of its kind stops an attempt; a fault that comes back
    /// every attempt (a journal that cannot be read) says so once, not once a second.</summary>
    private void ReportFault(Exception e)
    {
        lock (_faultsReported)
        {
            if (!_faultsReported.Add(e.GetType().FullName ?? e.GetType().Name)) return;
        }
        var site = e.TargetSite is { } m ? $" in {m.DeclaringType?.Name}.{m.Name}" : "";
        Report($"Analytics delivery to {_endpoint.Server} hit an unexpected {e.GetType().Name}{site} ({e.Message}); the events wait in the journal and are sent again later. Further faults of this kind are not logged.");
    }

    /// <summary>The events of <paramref name="batch"/> that cannot be written as JSON at all (an infinite amount): they
    /// would fail every attempt and hold up every event behind them.</summary>
    private static List<JournalEntry> Unencodable(IReadOnlyList<JournalEntry> batch, out string reason)
    {
        reason = "";
        var faulty = new List<JournalEntry>();
        foreach (var entry in batch)
        {
            try { JsonSerializer.SerializeToUtf8Bytes(entry.Event, LiveOpsHttp.Json); }
            catch (Exception e)
            {
                if (faulty.Count == 0) reason = e.Message;
                faulty.Add(entry);
            }
        }
        return faulty;
    }

    /// <summary>Marks <paramref name="faulty"/> refused, as the server would have, and logs it by name.</summary>
    private bool SetAsideUnencodable(List<JournalEntry> faulty, string reason)
    {
        if (!_journal.Mark(faulty.Select(e => e.Seq).ToList(), DeliveryMark.Refused)) return false;
        Interlocked.Add(ref _refused, faulty.Count);
        Report($"analytics_event_unencodable: {faulty.Count} analytics events cannot be written as JSON ({reason}); they stay in the journal and are not sent again.");
        return true;
    }
}

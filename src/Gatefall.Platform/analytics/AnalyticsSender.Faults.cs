using System.Text.Json;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Analytics;

public sealed partial class AnalyticsSender
{
    private readonly HashSet<string> _faultsReported = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="e"/> the first time a fault of its kind stops an attempt in this outage; a fault that
    /// comes back every attempt (a journal that cannot be read) says so once, not once a second.</summary>
    private void ReportFault(Exception e)
    {
        lock (_faultsReported)
        {
            if (!_faultsReported.Add(e.GetType().FullName ?? e.GetType().Name)) return;
        }
        Report($"Analytics delivery to {_endpoint.Server} hit an unexpected {e.GetType().Name}{Site(e)} ({e.Message}); the events wait in the journal and are sent again later. Further faults of this kind are not logged until delivery recovers.");
    }

    /// <summary>Delivery works again: a fault of a kind seen before is logged again when it starts the next outage, so
    /// no outage ends in a "works again" line without a line that said what stopped it.</summary>
    private void ForgetFaults()
    {
        lock (_faultsReported) _faultsReported.Clear();
    }

    /// <summary>" in Type.Method" of the method that threw, without file names or line numbers.</summary>
    private static string Site(Exception e)
    {
        if (e.TargetSite is not { } m) return "";
        var type = m.DeclaringType;
        string method = SourceName(m.Name) ?? m.Name;
        // Compiler-made types (an async body "<Method>d__N", a lambda's closure "<>c__DisplayClass1_0", an async
        // lambda's "<<Method>b__0>d") sit inside the type that declares the method, and most carry its name.
        while (type is { Name: var name } && name.Contains('<'))
        {
            if (SourceName(name) is { } own) method = own;
            type = type.DeclaringType;
        }
        return $" in {type?.Name}.{method}";
    }

    /// <summary>The method's own name inside a compiler-made name ("&lt;Method&gt;b__0_0" gives "Method"), or null.</summary>
    private static string? SourceName(string name) =>
        System.Text.RegularExpressions.Regex.Match(name, @"<([A-Za-z_]\w*)>") is { Success: true } match ? match.Groups[1].Value : null;

    /// <summary>Marks <paramref name="seqs"/>; when the journal does not take the marks the batch is sent again later
    /// (the server stores an id once) and the outage line says why.</summary>
    private bool MarkAs(IReadOnlyList<long> seqs, DeliveryMark mark)
    {
        if (_journal.Mark(seqs, mark)) return true;
        Interlocked.Increment(ref _failures);
        _lastFailure = "the journal did not take the delivery marks";
        return false;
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
        if (!MarkAs(faulty.Select(e => e.Seq).ToList(), DeliveryMark.Refused)) return false;
        Interlocked.Add(ref _refused, faulty.Count);
        Report($"analytics_event_unencodable: {faulty.Count} analytics events cannot be written as JSON ({reason}); they stay in the journal and are not sent again.");
        return true;
    }
}

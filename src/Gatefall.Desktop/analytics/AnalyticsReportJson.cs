using System.Text.Json;
using Gatefall.Analytics;

namespace Gatefall.Desktop.Analytics;

/// <summary>The report as JSON (for scripts): the same figures as the table, rates as fractions.</summary>
public static class AnalyticsReportJson
{
    /// <param name="report">The report.</param>
    /// <param name="source">The journal's path, or the live-ops server's address.</param>
    /// <param name="installations">Players the events came from, when the source knows them.</param>
    public static string Serialize(AnalyticsReport report, string source, int? installations = null)
    {
        var doc = new
        {
            journal = source,
            installations,
            events = report.Events,
            sessions = report.Sessions,
            abSplit = new { levelA = report.GroupA, levelB = report.GroupB, unassigned = report.Unassigned },
            builds = report.Builds,
            firstEvent = report.FirstEvent,
            lastEvent = report.LastEvent,
            levels = report.Levels.Select(l => new
            {
                level = l.Level,
                starts = l.Starts,
                firstStarts = l.FirstStarts,
                completes = l.Completes,
                fails = l.Fails,
                firstFails = l.FirstFails,
                resets = l.Resets,
                completionRate = Math.Round(l.CompletionRate, 4),
                failRate = Math.Round(l.FailRate, 4),
            }),
            hardest = report.Hardest(AnalyticsReportChart.HardestCount).Select(l => l.Level),
            adFill = report.AdFill.Select(a => new
            {
                network = a.Network,
                adType = a.AdType,
                requests = a.Requests,
                loaded = a.Loaded,
                shows = a.Shows,
                fillRate = Math.Round(a.FillRate, 4),
            }),
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
    }
}

using System.Text.Json;
using Gatefall.Analytics;

namespace Gatefall.Desktop.Analytics;

/// <summary>The report as JSON (for scripts): the same figures as the table, rates as fractions.</summary>
public static class AnalyticsReportJson
{
    public static string Serialize(AnalyticsReport report, string journalPath)
    {
        var doc = new
        {
            journal = journalPath,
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
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
    }
}

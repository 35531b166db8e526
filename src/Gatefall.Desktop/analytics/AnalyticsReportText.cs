/*
 * Writes an analytics report as plain text to the given writer: a few summary lines, the level
 * table with the hardest levels, then the ad fill table. Write sets that order and passes each
 * section to its own method. Both sections turn their figures into string cells and share Table
 * for alignment and Percent for rates. Numbers in the tables and dates use the invariant culture,
 * so the machine's locale does not change them.
 */
using System.Globalization;
using Gatefall.Analytics;

namespace Gatefall.Desktop.Analytics;

/// <summary>The report as a terminal table.</summary>
public static class AnalyticsReportText
{
    /// <summary>
    /// Must match the cells built in WriteLevels in number and order. Table pairs them by position,
    /// so a count that differs throws and a swapped pair mislabels a column.
    /// </summary>
    private static readonly string[] Headers = ["level", "starts", "first starts", "completes", "fails", "first fails", "resets", "pass rate", "fail rate"];

    private static readonly string[] AdHeaders = ["network", "ad type", "requests", "loaded", "shows", "fill rate"];

    /// <param name="report">The report.</param>
    /// <param name="source">Where the events came from, as the first line says it ("Analytics journal: PATH").</param>
    /// <param name="o">Where the table goes.</param>
    public static void Write(AnalyticsReport report, string source, TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine(source);
        // The time span is printed only when both the first and last event times are known;
        // otherwise the line ends after the sessions.
        string span = report.FirstEvent is { } f && report.LastEvent is { } l
            ? $", {f.UtcDateTime.ToString("yyyy-MM-dd HH:mm", c)} to {l.UtcDateTime.ToString("yyyy-MM-dd HH:mm", c)} UTC"
            : "";
        o.WriteLine($"{report.Events} events, {report.Sessions} sessions{span}");
        o.WriteLine($"A/B split: {report.GroupA} level-a, {report.GroupB} level-b" + (report.Unassigned > 0 ? $", {report.Unassigned} without a group" : ""));
        if (report.Builds.Count > 0) o.WriteLine("Builds: " + string.Join(", ", report.Builds));
        o.WriteLine();

        // Table cannot take an empty list of rows, so WriteLevels is called only when there are
        // levels. The ad section follows in both cases and makes its own check.
        if (report.Levels.Count == 0) o.WriteLine("No level was played yet.");
        else WriteLevels(report, o);
        WriteAdFill(report, o);
    }

    private static void WriteLevels(AnalyticsReport report, TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;

        var rows = report.Levels.Select(x => new[]
        {
            x.Level.ToString(c), x.Starts.ToString(c), x.FirstStarts.ToString(c), x.Completes.ToString(c), x.Fails.ToString(c),
            x.FirstFails.ToString(c), x.Resets.ToString(c), Percent(x.CompletionRate, x.Starts), Percent(x.FailRate, x.Starts),
        }).ToList();
        Table(Headers, rows, o);

        // The terminal names five levels, fewer than the chart and the JSON, which use
        // AnalyticsReportChart.HardestCount.
        var hardest = report.Hardest(5);
        o.WriteLine();
        o.WriteLine(hardest.Count == 0
            ? $"Hardest levels: none with {AnalyticsReport.HardestMinimumStarts} or more starts has failed yet."
            : "Hardest levels: " + string.Join(", ", hardest.Select(h => $"{h.Level} ({Percent(h.FailRate, h.Starts)} of {h.Starts} starts failed)")));
    }

    private static void WriteAdFill(AnalyticsReport report, TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine();
        if (report.AdFill.Count == 0)
        {
            o.WriteLine("Ad fill per network: no ad was requested yet.");
            return;
        }
        o.WriteLine("Ad fill per network:");
        Table(AdHeaders, report.AdFill.Select(a => new[]
        {
            a.Network, a.AdType, a.Requests.ToString(c), a.Loaded.ToString(c), a.Shows.ToString(c), Percent(a.FillRate, a.Requests),
        }).ToList(), o);
    }

    private static void Table(string[] headers, List<string[]> rows, TextWriter o)
    {
        // Each column is as wide as its longest text, header included: "starts" over "1204" gives
        // 6. Max throws on an empty sequence, so callers must pass at least one row.
        var widths = headers.Select((h, i) => Math.Max(h.Length, rows.Max(r => r[i].Length))).ToArray();
        o.WriteLine(string.Join("  ", headers.Select((h, i) => h.PadLeft(widths[i]))));
        o.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))));
        foreach (var r in rows) o.WriteLine(string.Join("  ", r.Select((v, i) => v.PadLeft(widths[i]))));
    }

    /// <summary>
    /// A dash marks a rate with nothing to divide by, which keeps "no starts" apart from a real 0%.
    /// Otherwise the fraction is rounded to a whole percent: 0.456 gives "46%".
    /// </summary>
    private static string Percent(double rate, int of) => of == 0 ? "-" : (rate * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}

using Gatefall.Platform.Storage;
using System.CommandLine;
using Gatefall.Analytics;
using Gatefall.Desktop.Analytics;
using Gatefall.Platform.Analytics;

namespace Gatefall.Desktop.Cli;

/// <summary>`gatefall analytics report`: the funnel per level from the journal of a data folder, as a
/// terminal table (or JSON) and a PNG chart.</summary>
public sealed class AnalyticsCommand : ICliCommand
{
    public int Order => 500;

    private static readonly Option<FileInfo?> Out = new("--out") { Description = "Where to write the chart (default: analytics-report.png in the data folder)." };
    private static readonly Option<bool> Json = new("--json") { Description = "Print the report as JSON instead of a table." };

    public Command Build()
    {
        var analytics = new Command("analytics", "Look into the analytics journal.");
        var report = new Command("report", "Starts, completions, failures and resets per level, sessions and the A/B split; writes a chart.");
        report.Options.Add(CommonOptions.DataDir);
        report.Options.Add(Out);
        report.Options.Add(Json);
        report.SetAction(parse => Run(parse.GetValue(CommonOptions.DataDir)?.FullName, parse.GetValue(Out)?.FullName, parse.GetValue(Json), Console.Out, Console.Error));
        analytics.Subcommands.Add(report);
        return analytics;
    }

    /// <summary>Runs the report; 0 on success, 1 when the journal cannot be read or the chart not written.</summary>
    internal static int Run(string? dataDir, string? outFile, bool json, TextWriter stdout, TextWriter stderr)
    {
        string folder = ResolveDataFolder(dataDir);
        string journalPath = Path.Combine(folder, AnalyticsJournal.FileName);
        List<AnalyticsEvent> events;
        try { events = AnalyticsJournal.ReadAll(folder); }
        catch (AnalyticsJournalException e)
        {
            stderr.WriteLine(e.Message + " Play a level with this data folder first, or name another one with --data-dir.");
            return 1;
        }

        var model = AnalyticsReport.Build(events);
        if (json) stdout.WriteLine(AnalyticsReportJson.Serialize(model, journalPath));
        else AnalyticsReportText.Write(model, journalPath, stdout);

        string chart = outFile ?? Path.Combine(folder, "analytics-report.png");
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(chart));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AnalyticsReportChart.Save(model, chart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"The chart could not be written to '{chart}': {e.Message}");
            return 1;
        }
        (json ? stderr : stdout).WriteLine($"Chart: {chart}");
        return 0;
    }

    private static string ResolveDataFolder(string? option) =>
        DataFolder.Resolve(option, Environment.GetEnvironmentVariable, DataFolder.CurrentOs());
}

/*
 * Builds the analytics report command and runs it. The option values pass from Build to Run, which
 * loads events either from the local journal or from a live-ops server, turns them into one model,
 * prints that as text or JSON and then saves a chart of it. Both sources fill the same events,
 * source and heading variables, so everything after loading is shared. Expected failures become a
 * message on the error writer and exit code 1.
 */
using Gatefall.Platform.Storage;
using System.CommandLine;
using Gatefall.Analytics;
using Gatefall.Desktop.Analytics;
using Gatefall.Platform.Analytics;

namespace Gatefall.Desktop.Cli;

/// <summary>`gatefall analytics report`: the funnel per level, the hardest levels, sessions, A/B split and ad fill
/// per network, from the journal of a data folder or, with <c>--live-ops URL</c>, from every player's events a
/// live-ops server stored; as a terminal table (or JSON) and a PNG chart.</summary>
public sealed class AnalyticsCommand : ICliCommand
{
    /// <summary>
    /// Content has the same order, so the type name breaks the tie and puts this command first.
    /// </summary>
    public int Order => 500;

    private static readonly Option<FileInfo?> Out = new("--out") { Description = "Where to write the chart (default: analytics-report.png in the data folder)." };
    private static readonly Option<bool> Json = new("--json") { Description = "Print the report as JSON instead of a table." };
    private static readonly Option<string?> LiveOps = new("--live-ops") { Description = "Report over all players: read the events this live-ops server stored (its admin export) instead of the local journal." };
    private static readonly Option<string?> AdminToken = new("--admin-token") { Description = "The live-ops server's admin token (default: GATEFALL_LIVEOPS_ADMIN_TOKEN)." };
    private static readonly Option<string> App = new("--app") { Description = "The app whose events the live-ops server reports.", DefaultValueFactory = _ => "gatefall" };

    /// <summary>The environment variable the server reads its admin token from; the report reads it too.</summary>
    public const string AdminTokenVariable = "GATEFALL_LIVEOPS_ADMIN_TOKEN";

    public Command Build()
    {
        var analytics = new Command("analytics", "Look into the analytics journal.");
        var report = new Command("report", "Starts, completions, failures and resets per level, sessions and the A/B split; writes a chart.");
        // Only the data folder is taken from the common options: adding them all would bring in a
        // second --live-ops, which there means the server for remote configuration.
        report.Options.Add(CommonOptions.DataDir);
        report.Options.Add(Out);
        report.Options.Add(Json);
        report.Options.Add(LiveOps);
        report.Options.Add(AdminToken);
        report.Options.Add(App);
        report.SetAction(parse =>
        {
            // Giving --live-ops is what selects the server; without it source stays null and Run
            // reads the journal. A token on the command line wins over the environment variable.
            var source = parse.GetValue(LiveOps) is { } url
                ? new LiveOpsSource(url, parse.GetValue(App)!, parse.GetValue(AdminToken) ?? Environment.GetEnvironmentVariable(AdminTokenVariable))
                : null;
            return Run(parse.GetValue(CommonOptions.DataDir)?.FullName, parse.GetValue(Out)?.FullName, parse.GetValue(Json), Console.Out, Console.Error, source);
        });
        analytics.Subcommands.Add(report);
        return analytics;
    }

    /// <summary>A live-ops server to report from instead of the local journal.</summary>
    internal sealed record LiveOpsSource(string Url, string App, string? AdminToken);

    /// <summary>Runs the report; 0 on success, 1 when the journal or the server cannot be read or the chart not written.</summary>
    internal static int Run(string? dataDir, string? outFile, bool json, TextWriter stdout, TextWriter stderr, LiveOpsSource? liveOps = null)
    {
        // Resolved for a server report too, because the chart goes to this folder unless --out
        // names another place.
        string folder = ResolveDataFolder(dataDir);
        List<AnalyticsEvent> events;
        string source, heading;
        // Stays null for a local journal; only the server export supplies a number.
        int? installations = null;
        if (liveOps is null)
        {
            source = Path.Combine(folder, AnalyticsJournal.FileName);
            heading = $"Analytics journal: {source}";
            try { events = AnalyticsJournal.ReadAll(folder); }
            catch (AnalyticsJournalException e)
            {
                stderr.WriteLine(e.Message + " Play a level with this data folder first, or name another one with --data-dir.");
                return 1;
            }
        }
        else
        {
            if (!Uri.TryCreate(liveOps.Url, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
            {
                stderr.WriteLine($"'{liveOps.Url}' is not an http:// or https:// address of a live-ops server.");
                return 1;
            }
            try
            {
                // Running past the two minutes surfaces as a TaskCanceledException, which the
                // filter below turns into an ordinary error message.
                using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
                // Blocks until the export is read. GetResult rethrows the original exception
                // instead of wrapping it in an AggregateException, and the filter below depends on
                // that to match by type.
                var read = LiveOpsEventExport.ReadAll(http, server, liveOps.App, liveOps.AdminToken).GetAwaiter().GetResult();
                events = read.Events;
                installations = read.Installations;
                // Goes to the error writer so that JSON on standard output stays parseable; the
                // report continues with the events that could be read.
                if (read.Unreadable > 0) stderr.WriteLine($"{read.Unreadable} stored event(s) of a kind this build does not know were left out.");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // The hint about the token is added only for status 403; other failures show just
                // their message.
                stderr.WriteLine($"The live-ops server {server} could not be read: {e.Message}"
                    + (e is HttpRequestException { StatusCode: System.Net.HttpStatusCode.Forbidden } ? " Give its admin token with --admin-token or " + AdminTokenVariable + "." : ""));
                return 1;
            }
            source = server.ToString();
            heading = $"Live-ops server: {source} (app {liveOps.App}, {installations} installations)";
        }

        var model = AnalyticsReport.Build(events);
        // Printed before the chart is attempted, so a chart that cannot be written still leaves a
        // complete report, though the exit code is then 1.
        if (json) stdout.WriteLine(AnalyticsReportJson.Serialize(model, source, installations));
        else AnalyticsReportText.Write(model, heading, stdout);

        string chart = outFile ?? Path.Combine(folder, "analytics-report.png");
        try
        {
            // A bare name such as chart.png has no directory part, so the path is made absolute
            // first and resolves to the current folder. A root path gives null, which skips the
            // creation.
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

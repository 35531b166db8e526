using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Gatefall.Analytics;
using Gatefall.Desktop.Host;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Attribution;
using Gatefall.Platform.LiveOps;
using Gatefall.Platform.Social;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

/// <summary>
/// The game's half of the live-ops end-to-end tests: an installation folder with a known installation id, headless
/// runs of the whole game against a server (in this process, or as a child process that can be killed), and the
/// server's events read back as the game's analytics events.
/// </summary>
public sealed class LiveOpsGameRun : IDisposable
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    public LiveOpsGameRun(string install)
    {
        Install = install;
        Folder = Directory.CreateTempSubdirectory("gatefall-player-").FullName;
        File.WriteAllText(Path.Combine(Folder, InstallationId.FileName), install);
    }

    public string Install { get; }
    public string Folder { get; }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>Plays the game headless in this process until every event it committed has been delivered and its
    /// attribution and app activation have settled (the deep-link answer handled, a connect it started and the
    /// activation answered; at least
    /// <paramref name="minFrames"/> frames), then quits as the player would.</summary>
    public void PlayUntilDelivered(Uri server, int minFrames = 240)
    {
        var host = new HeadlessHost();
        int frames = 0;
        bool delivered = false;
        var clock = Stopwatch.StartNew();
        int code = host.Run(new HostSettings { DataDir = Folder, LiveOps = server.ToString() }, (runtime, _) =>
        {
            // Frames on a manual clock race ahead of the real time the journal and the sender work in.
            Thread.Sleep(1);
            if (++frames < minFrames || frames % 20 != 0) return;
            // The deep link, the connect and the app activation go out on their own threads, apart from the journal:
            // a run quit as soon as its events were stored could end before the server saw them.
            bool attributed = runtime.FindObjectOfType<TenjinScript>() is { } tenjin && (tenjin.AskedThisRun || tenjin.TenjinHasConnected.Value)
                && AttributionSdk.Backend is LiveOpsAttributionBackend { Pending: 0 };
            bool activated = SocialSdk.Activations > 0 && SocialSdk.Backend is LiveOpsSocialBackend { Pending: 0 };
            if (attributed && activated && AnalyticsSetup.Journal is { } j && j.Pending == 0 && j.Committed > 0 && j.Count(DeliveryMark.Waiting) == 0)
            {
                delivered = true;
                host.RequestQuit();
            }
            else if (clock.Elapsed > TimeSpan.FromSeconds(60)) host.RequestQuit();
        });
        Assert.Equal(0, code);
        Assert.True(delivered, $"the run of {Install} did not deliver its journal and settle its attribution and activation within 60 s");
    }

    /// <summary>What the next start's sender does first: delivers whatever the journal still holds.</summary>
    public void Drain(Uri server)
    {
        using var journal = AnalyticsJournal.Open(Folder);
        using var sender = new AnalyticsSender(journal, new LiveOpsEndpoint(server, "gatefall", Install),
            new AnalyticsSenderOptions { IdleInterval = TimeSpan.FromMilliseconds(20), MinBackoff = TimeSpan.FromMilliseconds(20), MaxBackoff = TimeSpan.FromMilliseconds(200) });
        var clock = Stopwatch.StartNew();
        while (journal.Count(DeliveryMark.Waiting) > 0)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail($"the journal of {Install} was not delivered within 60 s");
            Thread.Sleep(10);
        }
    }

    /// <summary>Every event committed to the journal, with its delivery id.</summary>
    public List<AnalyticsEvent> JournalEvents() => AnalyticsJournal.ReadAll(Folder);

    /// <summary>Writes a setting into the save file before a run.</summary>
    public void SetSetting(string key, string value)
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(Folder, DataFolder.PreferencesFileName));
        store.SetString(key, value);
    }

    /// <summary>The files of the data folder, the save file aside, that hold <paramref name="text"/> (logs, journal, caches).</summary>
    public List<string> FilesHolding(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith(DataFolder.PreferencesFileName, StringComparison.Ordinal))
            .Where(f => File.ReadAllBytes(f).AsSpan().IndexOf(bytes) >= 0)
            .Select(Path.GetFileName).ToList()!;
    }

    public int StoredFlag(string key)
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(Folder, DataFolder.PreferencesFileName));
        return store.GetInt(key, 0);
    }

    /// <summary>Starts the game headless as a child process against <paramref name="server"/>; it runs until stopped.</summary>
    public Process Start(Uri server)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", GameExecutable.Path, "--headless", "--data-dir", Folder, "--live-ops", server.ToString() })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Read both pipes so a chatty run never blocks on a full one.
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Every event the server stored for the game's app, in storage order, with the installation it came from.</summary>
    public static async Task<List<(string Install, AnalyticsEvent Event)>> ServerEvents(LiveOpsServerFixture server)
    {
        var list = new List<(string, AnalyticsEvent)>();
        long after = 0;
        while (true)
        {
            using var page = JsonDocument.Parse(await server.PlayerAdmin.GetStringAsync($"events?after={after}&limit=1000"));
            var events = page.RootElement.GetProperty("events");
            if (events.GetArrayLength() == 0) return list;
            foreach (var e in events.EnumerateArray())
                list.Add((e.GetProperty("install").GetString()!, e.Deserialize<AnalyticsEvent>(Json)!));
            after = page.RootElement.GetProperty("next").GetInt64();
        }
    }

    /// <summary>The server's view of one installation.</summary>
    public static async Task<JsonElement> InstallView(LiveOpsServerFixture server, string install) =>
        await server.PlayerAdmin.GetFromJsonAsync<JsonElement>($"installs/{install}");
}

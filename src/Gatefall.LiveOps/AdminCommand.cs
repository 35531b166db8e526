using Gatefall.LiveOps.Api;
using Gatefall.LiveOps.Documents;
using Gatefall.LiveOps.Storage;

namespace Gatefall.LiveOps;

/// <summary>
/// <c>admin [--data-dir DIR] [--postgres CONNECTION] [--app APP] COMMAND</c>: edits the store directly (the server
/// may be running). Documents: <c>list | get KEY | set KEY FILE|TEXT | delete KEY</c>; <c>set</c> reads FILE when it
/// names one, else takes the argument as the text; the document is validated first and a refused one is not stored
/// (exit 1, the error's name on stderr). Attribution: <c>attribution set --install ID key=value...</c> seeds the
/// deferred deep-link data of an installation (replacing what was seeded; no pairs clears it) and
/// <c>attribution show --install ID</c> prints what the server knows of it.
/// </summary>
public static class AdminCommand
{
    public const string DefaultApp = "gatefall";

    private const string Usage = "usage: admin [--data-dir DIR] [--postgres CONNECTION] [--app APP] list | get KEY | set KEY FILE|TEXT | delete KEY"
        + " | attribution set --install ID [key=value...] | attribution show --install ID";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var rest = new List<string>();
        string? dataDir = null, postgres = null, install = null;
        string app = DefaultApp;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
            else if (args[i] == "--postgres" && i + 1 < args.Length) postgres = args[++i];
            else if (args[i] == "--app" && i + 1 < args.Length) app = args[++i];
            else if (args[i] == "--install" && i + 1 < args.Length) install = args[++i];
            else rest.Add(args[i]);
        }
        if (rest is ["attribution", ..] && (!Ids.IsApp(app) || !Ids.IsInstall(install)))
        {
            errors.WriteLine(install is null ? "attribution needs --install ID." : $"'{install}' is not an installation id (32 lower-case hex digits), or '{app}' is not an app id.");
            return 2;
        }
        using var store = LiveOpsStore.Open(new LiveOpsOptions { DataDir = LiveOpsOptions.ResolveDataDir(dataDir), Postgres = LiveOpsOptions.ResolvePostgres(postgres) });
        switch (rest)
        {
            case ["list"]:
                foreach (var (key, stored) in store.All(app)) output.WriteLine($"{key}\t{OneLine(stored)}");
                return 0;
            case ["get", var key]:
                if (store.Get(app, key) is not { } found) { errors.WriteLine($"No document '{key}' for app '{app}'."); return 1; }
                output.WriteLine(found);
                return 0;
            case ["set", var key, var source]:
                var text = File.Exists(source) ? File.ReadAllText(source) : source;
                var check = DocumentValidator.Check(key, text);
                if (!check.IsAccepted) { errors.WriteLine($"Refused {key}: {check}"); return 1; }
                store.Set(app, key, text);
                output.WriteLine($"Stored {key} for app '{app}'.");
                return 0;
            case ["delete", var key]:
                if (!store.Delete(app, key)) { errors.WriteLine($"No document '{key}' for app '{app}'."); return 1; }
                output.WriteLine($"Deleted {key}.");
                return 0;
            case ["attribution", "set", .. var pairs]:
                var data = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var pair in pairs)
                {
                    int eq = pair.IndexOf('=');
                    if (eq <= 0) { errors.WriteLine($"'{pair}' is not key=value."); return 2; }
                    data[pair[..eq]] = pair[(eq + 1)..];
                }
                store.SetAttribution(app, install!, data);
                output.WriteLine($"Seeded {data.Count} attribution value(s) for installation {install} of app '{app}'.");
                return 0;
            case ["attribution", "show"]:
                if (store.Install(app, install!) is not { } record) { errors.WriteLine($"No installation {install} for app '{app}'."); return 1; }
                output.WriteLine($"installation {record.Install}: first seen {Time(record.FirstSeenMs)}, connected {Time(record.ConnectedMs)}{(record.Store is null ? "" : $" ({record.Store})")}, {record.Activations.Count} activation(s), {record.Events} event(s)");
                foreach (var (key, value) in record.Attribution) output.WriteLine($"  {key}={value}");
                return 0;
            default:
                errors.WriteLine(Usage);
                return 2;
        }
    }

    private static string Time(long? ms) => ms is { } t ? DateTimeOffset.FromUnixTimeMilliseconds(t).ToString("u") : "never";

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}

using Gatefall.LiveOps.Documents;
using Gatefall.LiveOps.Storage;

namespace Gatefall.LiveOps;

/// <summary>
/// <c>admin [--data-dir DIR] [--app APP] list | get KEY | set KEY FILE|TEXT | delete KEY</c>: edits the documents
/// directly in the data folder's database (the server may be running). <c>set</c> reads FILE when it names one,
/// else takes the argument as the text; the document is validated first and a refused one is not stored (exit 1,
/// the error's name on stderr).
/// </summary>
public static class AdminCommand
{
    public const string DefaultApp = "gatefall";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var rest = new List<string>();
        string? dataDir = null;
        string app = DefaultApp;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
            else if (args[i] == "--app" && i + 1 < args.Length) app = args[++i];
            else rest.Add(args[i]);
        }
        using var store = new SqliteDocumentStore(Path.Combine(LiveOpsOptions.ResolveDataDir(dataDir), SqliteDocumentStore.FileName));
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
            default:
                errors.WriteLine("usage: admin [--data-dir DIR] [--app APP] list | get KEY | set KEY FILE|TEXT | delete KEY");
                return 2;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}

/*
 * Builds a command with four subcommands that read or change the preference store. The actions of
 * all four go through WithStore, which finds the data folder, opens the store, hands it to the
 * subcommand's lambda and disposes it afterwards. The lambda's return value becomes the exit code:
 * 0 for done, 1 when the store cannot be opened, a write failed or the key is missing. `set` adds
 * 2 for arguments it refuses, and decides that before the store is opened. `list` and `get` pass
 * values through Shown before printing them.
 */
using System.CommandLine;
using System.Globalization;
using Gatefall.Platform;
using Gatefall.Platform.Storage;

namespace Gatefall.Desktop.Cli;

/// <summary>`gatefall prefs list|get|set|delete`: read and change the save file from the command line.</summary>
/// <remarks>`list` and `get` print the value of a secret setting (a name <see cref="Redaction.IsSecretName"/> marks,
/// such as AttributionApiKey) masked, unless given `--show-secrets`: a terminal's output ends up in screenshots and
/// pasted bug reports.</remarks>
public sealed class PrefsCommand : ICliCommand
{
    public int Order => 500;

    /// <summary>
    /// One option object is added to both `list` and `get`; their actions look the flag up by this
    /// same object, so it must stay shared or each needs its own.
    /// </summary>
    private static readonly Option<bool> ShowSecrets = new("--show-secrets")
    {
        Description = "Print the values of secret settings (API keys, tokens) in full instead of their first 4 characters.",
    };

    /// <summary>Characters of a secret value shown before the mask.</summary>
    internal const int ShownSecretChars = 4;

    /// <summary>What `list` and `get` print for <paramref name="value"/> stored under <paramref name="key"/>: a secret
    /// keeps its first <see cref="ShownSecretChars"/> characters, enough to tell two keys apart, and one no longer than
    /// that is hidden whole; an empty value stays empty, so an unset key still shows as unset.</summary>
    internal static string Shown(string key, string value, bool showSecrets)
    {
        if (showSecrets || value.Length == 0 || !Redaction.IsSecretName(key)) return value;
        // The mask has a fixed length, so it does not give away how long the secret is: "abcdefgh"
        // prints as "abcd****", while "abcd" and "ab" both print as "****".
        return (value.Length > ShownSecretChars ? value[..ShownSecretChars] : "") + "****";
    }

    public Command Build()
    {
        var prefs = new Command("prefs", "Read and change the saved preferences (the save file prefs.db in the data folder).");
        prefs.Subcommands.Add(BuildList());
        prefs.Subcommands.Add(BuildGet());
        prefs.Subcommands.Add(BuildSet());
        prefs.Subcommands.Add(BuildDelete());
        return prefs;
    }

    private static Command BuildList()
    {
        var cmd = new Command("list", "Print every key with its type and value, one per line, tab-separated.");
        cmd.Options.Add(CommonOptions.DataDir);
        cmd.Options.Add(ShowSecrets);
        cmd.SetAction(parse => WithStore(parse, store =>
        {
            bool show = parse.GetValue(ShowSecrets);
            foreach (var (key, kind, value) in store.List()) Console.WriteLine($"{key}\t{kind}\t{Shown(key, value, show)}");
            return 0;
        }));
        return cmd;
    }

    private static Command BuildGet()
    {
        var key = new Argument<string>("KEY") { Description = "The key to read." };
        var cmd = new Command("get", "Print the value stored under KEY (exit code 1 when there is none).");
        cmd.Arguments.Add(key);
        cmd.Options.Add(CommonOptions.DataDir);
        cmd.Options.Add(ShowSecrets);
        cmd.SetAction(parse => WithStore(parse, store =>
        {
            var k = parse.GetValue(key)!;
            // A missing key is reported on standard error with exit code 1, so a script can tell
            // it from a stored empty string, which prints a blank line and returns 0.
            if (!store.TryGetEntry(k, out _, out var value))
            {
                Console.Error.WriteLine($"No value is stored under '{k}'.");
                return 1;
            }
            Console.WriteLine(Shown(k, value, parse.GetValue(ShowSecrets)));
            return 0;
        }));
        return cmd;
    }

    private static Command BuildSet()
    {
        var key = new Argument<string>("KEY") { Description = "The key to write." };
        var value = new Argument<string>("VALUE") { Description = "The value (invariant culture: 1.5, not 1,5)." };
        var asInt = new Option<bool>("--int") { Description = "Store VALUE as a 32-bit integer." };
        var asFloat = new Option<bool>("--float") { Description = "Store VALUE as a float." };
        var asString = new Option<bool>("--string") { Description = "Store VALUE as a string (the default)." };
        var hold = new Option<bool>("--hold") { Description = "After the write, print \"written\" and keep running until standard input closes (crash tests)." };
        var cmd = new Command("set", "Store VALUE under KEY; the write is on disk when the command prints or returns.");
        cmd.Arguments.Add(key);
        cmd.Arguments.Add(value);
        foreach (var o in new[] { asInt, asFloat, asString, hold }) cmd.Options.Add(o);
        cmd.Options.Add(CommonOptions.DataDir);
        cmd.SetAction(parse =>
        {
            var k = parse.GetValue(key)!;
            var v = parse.GetValue(value)!;
            bool i = parse.GetValue(asInt), f = parse.GetValue(asFloat), s = parse.GetValue(asString);
            // Counts the type flags given: two or more are refused, and none at all falls through
            // to SetString below, the same as --string alone.
            if ((i ? 1 : 0) + (f ? 1 : 0) + (s ? 1 : 0) > 1)
            {
                Console.Error.WriteLine("Give at most one of --int, --float and --string.");
                return 2;
            }
            int intValue = 0;
            float floatValue = 0;
            // The parse runs only with --int, hence the starting value of intValue. "42" and "-7"
            // pass; "1.5" and "2147483648" (one above the largest int) are refused here, before
            // the store is touched.
            if (i && !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out intValue))
            {
                Console.Error.WriteLine($"'{v}' is not a 32-bit integer.");
                return 2;
            }
            // NumberStyles.Float takes "1.5" and "1e3" but no thousands separators, so "1,5" fails
            // instead of being read as 15. The IsFinite test is needed because "NaN" parses
            // successfully, and "1e39" parses to infinity.
            if (f && (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out floatValue) || !float.IsFinite(floatValue)))
            {
                Console.Error.WriteLine($"'{v}' is not a finite number.");
                return 2;
            }
            return WithStore(parse, store =>
            {
                if (i) store.SetInt(k, intValue);
                else if (f) store.SetFloat(k, floatValue);
                else store.SetString(k, v);
                // A failed write shows up in the store's FailedWrites counter, so it is checked
                // right after the write and before "written" is printed: a process waiting for
                // that line must not see it for a value that was not stored.
                if (store.FailedWrites > 0) return 1;
                if (parse.GetValue(hold))
                {
                    Console.Out.WriteLine("written");
                    // Pushes the line out before the blocking read below, so that a parent process
                    // reading through a pipe gets it while this one is still running.
                    Console.Out.Flush();
                    // Blocks until standard input closes. This happens inside the action, so the
                    // store is still open and not yet disposed if the process is killed here.
                    Console.In.ReadToEnd();
                }
                return 0;
            });
        });
        return cmd;
    }

    private static Command BuildDelete()
    {
        var key = new Argument<string>("KEY") { Description = "The key to remove." };
        var cmd = new Command("delete", "Remove KEY and its value (nothing happens when it is not stored).");
        cmd.Arguments.Add(key);
        cmd.Options.Add(CommonOptions.DataDir);
        cmd.SetAction(parse => WithStore(parse, store =>
        {
            store.DeleteKey(parse.GetValue(key)!);
            // The exit code rests on FailedWrites alone; unlike `get`, there is no separate result
            // for a key that was not stored.
            return store.FailedWrites > 0 ? 1 : 0;
        }));
        return cmd;
    }

    /// <summary>
    /// Runs the action on the store in the chosen data folder and returns its exit code, or 1
    /// without calling it when the file cannot be opened.
    /// </summary>
    private static int WithStore(ParseResult parse, Func<SqlitePreferenceStore, int> action)
    {
        // No game runs here, so no runtime holds a configured folder: resolve it directly.
        var folder = DataFolder.Resolve(parse.GetValue(CommonOptions.DataDir)?.FullName, Environment.GetEnvironmentVariable, DataFolder.CurrentOs());
        // The using declaration disposes the store on every way out: the early return, the
        // action's normal return and an exception thrown by it.
        using var store = SqlitePreferenceStore.Open(Path.Combine(folder, DataFolder.PreferencesFileName));
        // Without this stop, `set` would report success for a value held only in memory and lost
        // when the process ends.
        if (store.IsInMemoryFallback)
        {
            Console.Error.WriteLine($"The save file {store.FilePath} cannot be opened.");
            return 1;
        }
        return action(store);
    }
}

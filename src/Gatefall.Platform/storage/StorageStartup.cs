namespace Gatefall.Platform.Storage;

/// <summary>
/// What the host does with the data folder at start-up: resolve it, start the rolling log file in it,
/// open the preference store and install it behind <see cref="Preferences"/>. Disposing undoes all three.
/// </summary>
/// <remarks>Main thread, once per runtime, with that runtime current: the folder, the store and the log file belong
/// to it (the log file hears the lines written while it is current). Never throws for a bad folder or file: the
/// log sink and the store each fall back and log.</remarks>
public sealed class StorageStartup : IDisposable
{
    private readonly IPreferenceStore? _previous;
    private readonly Runtime _runtime;

    private StorageStartup(Runtime runtime, string folder, RollingFileLogSink log, SqlitePreferenceStore store, IPreferenceStore? previous)
    {
        _runtime = runtime;
        Folder = folder;
        LogFile = log;
        Store = store;
        _previous = previous;
    }

    public string Folder { get; }
    public RollingFileLogSink LogFile { get; }
    public SqlitePreferenceStore Store { get; }

    /// <param name="commandLineDir">The value of --data-dir, or null when not given.</param>
    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static StorageStartup Start(string? commandLineDir)
    {
        var runtime = Runtime.RequireCurrent();
        var folder = DataFolder.Configure(commandLineDir);
        var log = RollingFileLogSink.InDataFolder(folder);
        Log.AddSink(log);
        Log.Info($"Data folder: {folder}");
        var store = SqlitePreferenceStore.Open(DataFolder.PreferencesFile);
        HideSecrets(store);
        var previous = Preferences.Use(store);
        return new StorageStartup(runtime, folder, log, store, previous);
    }

    /// <summary>Hides the values of secret variables and of the settings in the store of <paramref name="folder"/>
    /// named as secrets (AttributionKey, SomeToken) from every log line and journal record. Whatever opens the data
    /// folder first calls it, before it logs anything; a folder with no store yet has no settings.</summary>
    public static void HideSecrets(string folder)
    {
        Redaction.AddSecretsFromEnvironment();
        var path = Path.Combine(folder, DataFolder.PreferencesFileName);
        if (!File.Exists(path)) return;
        // Read-only and raw: the real open, later, is what sets a damaged file aside and tells the player.
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
                { DataSource = path, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM prefs;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (r.GetValue(0) is string key && Redaction.IsSecretName(key)) Redaction.AddSecret(r.GetValue(1) as string);
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { }
    }

    private static void HideSecrets(SqlitePreferenceStore store)
    {
        Redaction.AddSecretsFromEnvironment();
        foreach (var (key, _, value) in store.List())
            if (Redaction.IsSecretName(key)) Redaction.AddSecret(value);
    }

    public void Dispose() => _runtime.RunAsCurrent(() =>
    {
        if (ReferenceEquals(Preferences.Store, Store)) Preferences.Store = _previous ?? new MemoryPreferenceStore();
        Store.Dispose();
        Log.RemoveSink(LogFile);
        LogFile.Dispose();
    });
}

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
        Redaction.AddSecretsFromEnvironment();
        var store = SqlitePreferenceStore.Open(DataFolder.PreferencesFile);
        // Settings are entries of the store; one named as a secret (AttributionKey, SomeToken) never reaches a log line.
        foreach (var (key, _, value) in store.List())
            if (Redaction.IsSecretName(key)) Redaction.AddSecret(value);
        var previous = Preferences.Use(store);
        return new StorageStartup(runtime, folder, log, store, previous);
    }

    public void Dispose() => _runtime.RunAsCurrent(() =>
    {
        if (ReferenceEquals(Preferences.Store, Store)) Preferences.Store = _previous ?? new MemoryPreferenceStore();
        Store.Dispose();
        Log.RemoveSink(LogFile);
        LogFile.Dispose();
    });
}

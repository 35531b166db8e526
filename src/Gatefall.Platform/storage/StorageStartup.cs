namespace Gatefall.Platform.Storage;

/// <summary>
/// What the host does with the data folder at start-up: resolve it, start the rolling log file in it,
/// open the preference store and install it behind <see cref="Preferences"/>. Disposing undoes all three.
/// </summary>
/// <remarks>Main thread, once per process (tests may start and dispose several in turn). Never throws for a bad
/// folder or file: the log sink and the store each fall back and log.</remarks>
public sealed class StorageStartup : IDisposable
{
    private readonly IPreferenceStore? _previous;

    private StorageStartup(string folder, RollingFileLogSink log, SqlitePreferenceStore store, IPreferenceStore? previous)
    {
        Folder = folder;
        LogFile = log;
        Store = store;
        _previous = previous;
    }

    public string Folder { get; }
    public RollingFileLogSink LogFile { get; }
    public SqlitePreferenceStore Store { get; }

    /// <param name="commandLineDir">The value of --data-dir, or null when not given.</param>
    public static StorageStartup Start(string? commandLineDir)
    {
        var folder = DataFolder.Configure(commandLineDir);
        var log = RollingFileLogSink.InDataFolder(folder);
        Log.AddSink(log);
        Log.Info($"Data folder: {folder}");
        var store = SqlitePreferenceStore.Open(DataFolder.PreferencesFile);
        var previous = Preferences.Use(store);
        return new StorageStartup(folder, log, store, previous);
    }

    public void Dispose()
    {
        if (ReferenceEquals(Preferences.Store, Store)) Preferences.Store = _previous ?? new MemoryPreferenceStore();
        Store.Dispose();
        Log.RemoveSink(LogFile);
        LogFile.Dispose();
    }
}

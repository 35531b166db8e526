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

    /// <summary>The file in the data folder that the running copy of the game keeps locked.</summary>
    public const string LockFileName = "gatefall.lock";

    private readonly FileStream? _instanceLock;

    private StorageStartup(Runtime runtime, string folder, RollingFileLogSink log, SqlitePreferenceStore store, IPreferenceStore? previous, FileStream? instanceLock)
    {
        _instanceLock = instanceLock;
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
        var instanceLock = TryLock(folder, out bool otherCopy);
        var store = otherCopy ? SqlitePreferenceStore.OpenCopyInMemory(DataFolder.PreferencesFile) : SqlitePreferenceStore.Open(DataFolder.PreferencesFile);
        if (otherCopy) store.Problem = StoreProblem.SecondCopy;
        if (otherCopy) Log.Warning($"Preferences: another copy of the game is running on {folder}; this one plays on a copy of its values in memory and saves nothing.");
        HideSecrets(store);
        if (NoticeFor(store.Problem) is { } notice) PlayerNotices.For(runtime).Tell(notice);
        store.WriteFailed += problem => runtime.RunAsCurrent(() => PlayerNotices.For(runtime).Tell(NoticeFor(problem)!));
        var previous = Preferences.Use(store);
        return new StorageStartup(runtime, folder, log, store, previous, instanceLock);
    }

    /// <summary>What the player is told about <paramref name="problem"/>, or null for a healthy store.</summary>
    public static string? NoticeFor(StoreProblem problem) => problem switch
    {
        StoreProblem.None => null,
        StoreProblem.SetAside => "Your save file was damaged. It has been kept aside, and the game starts fresh.",
        StoreProblem.Locked => "Your save file is busy in another program. Progress made now will not be saved.",
        StoreProblem.ReadOnly => "Your save file cannot be written. You play on your progress, but new progress will not be saved.",
        StoreProblem.Unusable => "Your save file cannot be opened. Progress made now will not be saved.",
        StoreProblem.SecondCopy => "Gatefall is already running with this save. This copy plays without saving.",
        _ => "Your progress cannot be saved right now (is the disk full?). Keep playing; nothing saved before is lost.",
    };

    // The copy of the game that holds the lock file owns the store; a second one finds it taken. The lock goes with the
    // process, so a copy that was killed leaves nothing behind that stops the next start.
    private static FileStream? TryLock(string folder, out bool otherCopy)
    {
        otherCopy = false;
        try
        {
            Directory.CreateDirectory(folder);
            return new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(Path.Combine(folder, LockFileName)) && e is not DirectoryNotFoundException)
        {
            otherCopy = IsSharingViolation(e);
            if (!otherCopy) Log.Warning($"Preferences: could not take {LockFileName} ({e.Message}); another copy of the game would not be noticed.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not take {LockFileName} ({e.Message}); another copy of the game would not be noticed.");
            return null;
        }
    }

    // A lock held elsewhere: EWOULDBLOCK from flock on Unix, a sharing violation (32) or a lock violation (33) on Windows.
    private static bool IsSharingViolation(IOException e) =>
        !OperatingSystem.IsWindows() || (e.HResult & 0xFFFF) is 32 or 33;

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
        _instanceLock?.Dispose();
        Log.RemoveSink(LogFile);
        LogFile.Dispose();
    });
}

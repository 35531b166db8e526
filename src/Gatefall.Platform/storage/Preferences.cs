namespace Gatefall.Platform.Storage;

/// <summary>
/// The store the game reads and writes. The host installs the SQLite store at start-up with
/// <see cref="Use"/>; until then (and in tests that do not set one) an in-memory store stands in.
/// </summary>
/// <remarks>Main thread only. The store belongs to the current runtime (each runtime starts on its own memory
/// store); using the facade with no current runtime is an <see cref="InvalidOperationException"/>. A tool that
/// works on a save file without running the game opens the store itself.</remarks>
public static class Preferences
{
    private sealed class State
    {
        public IPreferenceStore? Store;
    }

    private static State S => Runtime.CurrentState<State>("The preference store");

    public static IPreferenceStore Store
    {
        get { var s = S; return s.Store ??= new MemoryPreferenceStore(); }
        set => S.Store = value;
    }

    /// <summary>Installs <paramref name="store"/> and returns the one it replaces (null when none was set).
    /// The caller owns both; the facade disposes nothing.</summary>
    public static IPreferenceStore? Use(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var s = S;
        var old = s.Store;
        s.Store = store;
        return old;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Makes the writes inside <paramref name="writes"/> durable together when the store can
    /// (<see cref="IPreferenceTransactions"/>); on a store that cannot they are made one by one.</summary>
    public static void Transaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (Store is IPreferenceTransactions t) t.RunInTransaction(writes);
        else writes();
    }
}

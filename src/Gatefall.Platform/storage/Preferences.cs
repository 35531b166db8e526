namespace Gatefall.Platform.Storage;

/// <summary>
/// The store the game reads and writes. The host installs the SQLite store at start-up; until then
/// (and in tests that do not set one) an in-memory store stands in.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Preferences
{
    private static IPreferenceStore? _store;

    public static IPreferenceStore Store
    {
        get => _store ??= new MemoryPreferenceStore();
        set => _store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}

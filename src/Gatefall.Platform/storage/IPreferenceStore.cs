namespace Gatefall.Platform.Storage;

/// <summary>
/// The platform's key-value preference store: string keys to an int, a float or a string.
/// Reading a missing key, or a key that holds another type, returns the default.
/// Every write is durable when the call returns.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}

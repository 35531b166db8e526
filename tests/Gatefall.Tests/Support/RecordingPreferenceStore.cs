/*
 * Wraps a memory store and logs each Set call before forwarding it, so tests can check what was
 * written and in which order as well as the final values. Reads and deletes pass straight through
 * and leave no trace in the log.
 */
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

/// <summary>An in-memory store that also lists every write as (key, value) in order.</summary>
public sealed class RecordingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// Values are boxed with their type, so an int 1 and a float 1 are unequal entries. Deleting
    /// keys doesn't shorten the list.
    /// </summary>
    public List<(string Key, object Value)> Writes { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Writes.Add((key, value)); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add((key, value)); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add((key, value)); _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();

    /// <summary>
    /// Evaluated anew on each enumeration, with a key repeated for every write to it.
    /// </summary>
    public IEnumerable<string> WrittenKeys => Writes.Select(w => w.Key);
}

using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>
/// An ordered list of listeners that may be changed while it is being raised: a listener removed
/// during a raise is not called later in that raise, one added during it is called from the next raise on.
/// A listener that throws is logged and the others are still called.
/// </summary>
/// <remarks>Main thread only.</remarks>
internal sealed class ListenerList<T> where T : Delegate
{
    private sealed class Entry(T call)
    {
        public readonly T Call = call;
        public bool Removed;
    }

    private readonly List<Entry> _entries = new();
    private Entry[] _snapshot = [];
    private bool _dirty;

    public int Count => _entries.Count;

    public void Add(T? call)
    {
        if (call is null) return;
        _entries.Add(new Entry(call));
        _dirty = true;
    }

    /// <summary>Removes the last subscription of <paramref name="call"/>, as delegate removal does.</summary>
    public void Remove(T? call)
    {
        if (call is null) return;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Call.Equals(call)) continue;
            _entries[i].Removed = true;
            _entries.RemoveAt(i);
            _dirty = true;
            return;
        }
    }

    public void Clear()
    {
        foreach (var e in _entries) e.Removed = true;
        _entries.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in subscription order through <paramref name="invoke"/>.</summary>
    public void Raise<TArg>(TArg arg, Action<T, TArg> invoke, string what)
    {
        if (_entries.Count == 0) return;
        if (_dirty)
        {
            _snapshot = _entries.ToArray();
            _dirty = false;
        }
        var snapshot = _snapshot;
        foreach (var e in snapshot)
        {
            if (e.Removed) continue;
            try { invoke(e.Call, arg); }
            catch (Exception ex) { Log.Error($"A listener of {what} threw: {ex}"); }
        }
    }
}

namespace Gatefall.Platform.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged and
/// the others still run. Listeners added or removed during <see cref="Invoke"/> take effect on the next call.
/// </summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action call) => _listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"A UI event listener threw: {e}"); if (Runtime.Current?.RethrowHookExceptions == true) throw; }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners take one argument.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> call) => _listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"A UI event listener threw: {e}"); if (Runtime.Current?.RethrowHookExceptions == true) throw; }
        }
    }
}

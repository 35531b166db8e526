namespace Gatefall.Framework;

/// <summary>
/// An event without argument whose listeners are set up in content or code. Raising it with no listener
/// does nothing; listeners may be added or removed while it is being raised.
/// </summary>
/// <remarks>Main thread only. A listener that throws is logged and the others still run.</remarks>
public sealed class Signal
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action call) => _listeners.Add(call);
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke() => _listeners.Raise(0, static (call, _) => call(), nameof(Signal));
}

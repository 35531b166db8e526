namespace Gatefall.Framework;

/// <summary>An event carrying one argument; otherwise as <see cref="Signal"/>.</summary>
/// <remarks>Main thread only. A listener that throws is logged and the others still run.</remarks>
public sealed class Signal<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> call) => _listeners.Add(call);
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg) => _listeners.Raise(arg, static (call, a) => call(a), nameof(Signal));
}

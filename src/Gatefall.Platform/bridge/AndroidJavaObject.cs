namespace Gatefall.Platform.Bridge;

/// <summary>A handle on a Java object. Dispose it when done: on a device that releases the Java reference.</summary>
/// <remarks>Main thread only. A call on a disposed handle throws <see cref="ObjectDisposedException"/>.</remarks>
public class AndroidJavaObject : IDisposable
{
    private readonly IJavaObject? _target;
    private bool _disposed;

    internal AndroidJavaObject(IJavaObject? target) => _target = target;

    /// <summary>Calls an instance method for its effect.</summary>
    public void Call(string method, params object?[] args) => CallCore(method, args);

    /// <summary>Calls an instance method; a returned Java object comes back as an <see cref="AndroidJavaObject"/>, null stays null.</summary>
    public T? Call<T>(string method, params object?[] args) => Convert<T>(CallCore(method, args));

    private object? CallCore(string method, object?[] args)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_target is null) throw new AndroidJavaException($"java.lang.NoSuchMethodError: no instance method '{method}' on a class handle");
        return _target.Call(method, args);
    }

    protected void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    internal static T? Convert<T>(object? value)
    {
        if (value is null) return default;
        if (value is IJavaObject o && typeof(T).IsAssignableFrom(typeof(AndroidJavaObject))) return (T)(object)new AndroidJavaObject(o);
        if (value is T t) return t;
        throw new AndroidJavaException($"java.lang.ClassCastException: {value.GetType().Name} is not {typeof(T).Name}");
    }

    public void Dispose()
    {
        _disposed = true;
        GC.SuppressFinalize(this);
    }
}

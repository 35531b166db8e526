namespace Gatefall.Platform.Bridge;

/// <summary>
/// A handle on a Java class by fully qualified name, for static calls. Opening a class the bridge does not know
/// throws <see cref="AndroidJavaException"/> ("java.lang.ClassNotFoundException"); <see cref="TryOpen"/> returns null instead.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    private readonly IJavaClass _class;

    public AndroidJavaClass(string className) : base(null)
    {
        ArgumentNullException.ThrowIfNull(className);
        _class = JavaBridge.Find(className) ?? throw new AndroidJavaException($"java.lang.ClassNotFoundException: {className}");
    }

    private AndroidJavaClass(IJavaClass cls) : base(null) => _class = cls;

    public string ClassName => _class.Name;

    /// <summary>The class, or null when the bridge cannot open it.</summary>
    public static AndroidJavaClass? TryOpen(string className) =>
        JavaBridge.Find(className) is { } cls ? new AndroidJavaClass(cls) : null;

    public void CallStatic(string method, params object?[] args)
    {
        ThrowIfDisposed();
        _class.CallStatic(method, args);
    }

    /// <summary>Calls a static method; a returned Java object comes back as an <see cref="AndroidJavaObject"/>.</summary>
    public T? CallStatic<T>(string method, params object?[] args)
    {
        ThrowIfDisposed();
        return Convert<T>(_class.CallStatic(method, args));
    }
}

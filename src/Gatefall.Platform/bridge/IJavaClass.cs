namespace Gatefall.Platform.Bridge;

/// <summary>
/// A Java class as the bridge sees it: static calls by method name with boxed arguments. The desktop has no Java
/// runtime, so the classes the game uses are stood in for by small implementations of this interface.
/// </summary>
/// <remarks>Main thread only. Throw <see cref="AndroidJavaException"/> for a method the class does not have.</remarks>
public interface IJavaClass
{
    /// <summary>The fully qualified Java name ("com.example.Thing").</summary>
    string Name { get; }

    /// <summary>Calls a static method; a returned Java object is an <see cref="IJavaObject"/>.</summary>
    object? CallStatic(string method, object?[] args);
}

/// <summary>An instance on the Java side: calls by method name with boxed arguments.</summary>
public interface IJavaObject
{
    object? Call(string method, object?[] args);
}

namespace Gatefall.Platform.Bridge;

/// <summary>A failure on the Java side of the bridge: a class that cannot be found, a method it lacks, a bad argument.</summary>
public sealed class AndroidJavaException(string message) : Exception(message);

namespace Gatefall.Platform.Bridge;

/// <summary>
/// The desktop stand-in for the game's Android haptics support class: "GetInstance(name)" gives the one instance,
/// and its "SetVibrator(long[] pattern, int repeat)" hands the first two numbers to <see cref="Haptics"/>.
/// </summary>
public sealed class DesktopHapticsClass : IJavaClass, IJavaObject
{
    public const string ClassName = "com.qv.game.mylibrary.Test2Unity";

    public string Name => ClassName;

    public object? CallStatic(string method, object?[] args)
    {
        if (method != "GetInstance") throw new AndroidJavaException($"java.lang.NoSuchMethodError: {ClassName}.{method}");
        if (args is not [string]) throw new AndroidJavaException($"java.lang.IllegalArgumentException: {ClassName}.GetInstance takes one string");
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        if (method != "SetVibrator") throw new AndroidJavaException($"java.lang.NoSuchMethodError: {ClassName}.{method}");
        if (args is not [long[] { Length: >= 2 } pattern, int])
            throw new AndroidJavaException($"java.lang.IllegalArgumentException: {ClassName}.SetVibrator takes a long array of two and an int");
        Haptics.Raise(new HapticPulse(pattern[0], (int)Math.Clamp(pattern[1], int.MinValue, int.MaxValue)));
        return null;
    }
}

using Gatefall.Platform;
using Gatefall.Platform.Bridge;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The desktop Java bridge: the haptics support class answers, the platform classes are absent.</summary>
public sealed class JavaBridgeTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the list starts empty every time.
    /// </summary>
    private readonly List<HapticPulse> _pulses = new();

    public JavaBridgeTests() => Haptics.Pulsed += _pulses.Add;

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void The_haptics_class_hands_SetVibrator_to_the_haptics_service()
    {
        using var cls = new AndroidJavaClass("com.qv.game.mylibrary.Test2Unity");
        using var instance = cls.CallStatic<AndroidJavaObject>("GetInstance", "VibratorAndroid");
        Assert.NotNull(instance);
        // The two array entries become the two values of a single pulse, in the same order.
        instance!.Call("SetVibrator", new long[] { 15, 30 }, -1);
        Assert.Equal([new HapticPulse(15, 30)], _pulses);
    }

    [Theory]
    [InlineData("java.util.Locale")]
    [InlineData("android.widget.Toast")]
    [InlineData("com.unity3d.player.UnityPlayer")]
    public void Platform_classes_are_absent(string name)
    {
        Assert.False(JavaBridge.HasClass(name));
        // TryOpen reports an absent class as null, whereas the constructor throws, with the Java
        // exception's name in its message.
        Assert.Null(AndroidJavaClass.TryOpen(name));
        var e = Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass(name));
        Assert.Contains("ClassNotFoundException", e.Message);
    }

    /// <summary>
    /// Pairs a label for the failure message with a call that must be refused: an unknown method,
    /// wrong arguments, a wrong target or a wrong result type.
    /// </summary>
    public static TheoryData<string, Action<AndroidJavaClass>> BadCalls => new()
    {
        { "unknown static", c => c.CallStatic("Shake") },
        { "GetInstance without a name", c => c.CallStatic<AndroidJavaObject>("GetInstance") },
        { "SetVibrator with one number", c => c.CallStatic<AndroidJavaObject>("GetInstance", "x")!.Call("SetVibrator", new long[] { 15 }, -1) },
        { "SetVibrator without the int", c => c.CallStatic<AndroidJavaObject>("GetInstance", "x")!.Call("SetVibrator", new long[] { 15, 30 }) },
        { "instance call on the class", c => c.Call("SetVibrator", new long[] { 15, 30 }, -1) },
        { "a result of the wrong kind", c => c.CallStatic<string>("GetInstance", "x") },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_calls_fail_as_Java_errors_and_shake_nothing(string what, Action<AndroidJavaClass> call)
    {
        using var cls = new AndroidJavaClass(DesktopHapticsClass.ClassName);
        // Assert.Throws wants exactly this type, so a cast or index error leaking out of the
        // bridge would fail the case.
        Assert.Throws<AndroidJavaException>(() => call(cls));
        Assert.True(_pulses.Count == 0, what);
    }

    [Fact]
    public void A_released_handle_refuses_calls()
    {
        var cls = new AndroidJavaClass(DesktopHapticsClass.ClassName);
        cls.Dispose();
        Assert.Throws<ObjectDisposedException>(() => cls.CallStatic<AndroidJavaObject>("GetInstance", "x"));
    }
}

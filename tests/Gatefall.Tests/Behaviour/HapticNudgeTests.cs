/*
 * Checks that vibration requests become a brief shift of the view, measured through
 * HapticNudge.Offset. The nudge reads its time from the _now field through a delegate, so tests
 * move the clock by assigning the field and nothing really waits. A nudge starts at the current
 * _now; MaxShift sweeps ahead from there and puts the clock back, so later checks still count from
 * the start.
 */
using Gatefall.Desktop.Host;
using Gatefall.Platform;
using Gatefall.Platform.Bridge;
using Gatefall.Platform.Device;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The desktop's stand-in for the vibration motor: a small, short nudge of the view.</summary>
public sealed class HapticNudgeTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());
    private double _now = 100;
    private readonly HapticNudge _nudge;

    public HapticNudgeTests() => _nudge = new HapticNudge(() => _now);

    public void Dispose()
    {
        _nudge.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Samples in steps of a millisecond and keeps the largest length, since a single sample could
    /// miss the peak.
    /// </summary>
    private float MaxShift(float seconds, float height = 960)
    {
        float max = 0;
        double start = _now;
        for (double t = 0; t < seconds; t += 0.001)
        {
            _now = start + t;
            max = Math.Max(max, _nudge.Offset(height).Length());
        }
        _now = start;
        return max;
    }

    [Theory]
    [InlineData(false, 1.5f, 3.5f, 0.03f, 0.06f)]
    [InlineData(true, 5f, 9f, 0.15f, 0.3f)]
    public void Each_kind_of_vibration_nudges_by_a_few_pixels_for_a_moment(bool strong, float minPx, float maxPx, float minSec, float maxSec)
    {
        if (strong) DeviceServices.Vibrate();
        else
        {
            using var cls = new AndroidJavaClass(DesktopHapticsClass.ClassName);
            cls.CallStatic<AndroidJavaObject>("GetInstance", "x")!.Call("SetVibrator", new long[] { 15, 30 }, -1);
        }
        Assert.InRange(MaxShift(0.5f), minPx, maxPx);
        double start = _now;
        // For the light pulse this means still running at 0.027 s and over by 0.06 s.
        Assert.True(_nudge.IsRunning(start + minSec * 0.9));
        Assert.False(_nudge.IsRunning(start + maxSec));
        _now = start + maxSec;
        Assert.Equal(System.Numerics.Vector2.Zero, _nudge.Offset(960));
    }

    [Fact]
    public void A_light_pulse_does_not_cut_a_strong_shake_short_and_the_shift_scales_with_the_view()
    {
        _nudge.Begin(HapticNudge.Strong);
        _now += 0.01;
        _nudge.Begin(HapticNudge.Light);
        // This is 0.11 s after the strong start. A light pulse alone is over within 0.06 s, so
        // only a surviving strong shake can still be running.
        Assert.True(_nudge.IsRunning(_now + 0.1));
        float small = MaxShift(0.05f, 960), big = MaxShift(0.05f, 1920);
        Assert.Equal(2f, big / small, 1);
    }

    [Fact]
    public void After_dispose_nothing_moves_the_view()
    {
        // The fixture's own Dispose calls this again afterwards, so disposing twice has to work.
        _nudge.Dispose();
        DeviceServices.Vibrate();
        Assert.Equal(0f, MaxShift(0.3f));
    }
}

/*
 * Checks the static Vibrator calls by what comes out at the other end: each test calls them under
 * a hand-driven clock, then compares the recorded pulses and device vibrations. The constructor
 * subscribes to both events, creates the live component and runs one frame of 0.05 s, so each test
 * body starts with an empty cooldown. Time moves only through RunFrames, which makes each gap
 * between two shakes exact.
 */
using Gatefall.Feedback;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Bridge;
using Gatefall.Platform.Device;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Haptics: the vibration switch, the light-shake cooldown in scaled time, and the pulses reaching the haptics service.</summary>
public sealed class VibratorTests : FreshProfileStore
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly List<HapticPulse> _pulses = new();
    private readonly VibratorAndroid _haptics;
    private int _vibrations;

    public VibratorTests()
    {
        Haptics.Pulsed += OnPulse;
        DeviceServices.Vibrated += OnVibrated;
        _haptics = new GameObject("Vibrator").AddComponent<VibratorAndroid>();
        _rt.RunFrames(1, 0.05f);
    }

    private void OnPulse(HapticPulse p) => _pulses.Add(p);
    private void OnVibrated() => _vibrations++;

    public override void Dispose()
    {
        // The events are static and outlive this instance, so handlers left attached would go on
        // recording pulses from later tests.
        Haptics.Pulsed -= OnPulse;
        DeviceServices.Vibrated -= OnVibrated;
        _rt.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 2)]
    public void Two_medium_shakes_are_one_or_two_by_their_gap(float gap, int shakes)
    {
        Vibrator.VibratorMedium();
        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.1 gives
        // 2 frames, inside the cooldown, and 0.2 gives 4, past it.
        _rt.RunFrames((int)Math.Round(gap / 0.05f), 0.05f);
        Vibrator.VibratorMedium();
        Assert.Equal(shakes, _pulses.Count);
        Assert.All(_pulses, p => Assert.Equal(new HapticPulse(15, 30), p));
    }

    [Fact]
    public void While_the_clock_stands_the_cooldown_stands_too()
    {
        Vibrator.VibratorLight();
        Time.TimeScale = 0f;
        // Twenty frames are a full second of unscaled time, well beyond the 0.2 s that ends the
        // cooldown at normal scale, so a cooldown on real time would be over here.
        _rt.RunFrames(20, 0.05f);
        // The flag reads false while the cooldown runs and true when a shake may go out.
        Assert.False(_haptics.m_isVibratoring);
        Vibrator.VibratorLight();
        Assert.Single(_pulses);

        Time.TimeScale = 1f;
        _rt.RunFrames(4, 0.05f);
        Assert.True(_haptics.m_isVibratoring);
    }

    public static TheoryData<string, Action> Operations => new()
    {
        { "light", Vibrator.VibratorLight },
        { "medium", Vibrator.VibratorMedium },
        { "impact", Vibrator.ImpactLight },
        { "draw", Vibrator.VibratorDraw },
        { "vibrate", Vibrator.Vibrate },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void With_the_switch_off_nothing_shakes(string name, Action op)
    {
        Game.User.VibratorEnable.Value = false;
        op();
        // Both records are checked because Vibrate reaches the device event, not the pulse list.
        Assert.True(_pulses.Count == 0 && _vibrations == 0, name);
    }

    [Fact]
    public void The_draw_pulse_has_no_cooldown_and_the_default_vibration_reaches_the_device()
    {
        Vibrator.VibratorDraw();
        Vibrator.VibratorDraw();
        Assert.Equal([new HapticPulse(5, 25), new HapticPulse(5, 25)], _pulses);
        // Still true, so a draw pulse does not hold back a following light or medium shake.
        Assert.True(_haptics.m_isVibratoring);

        Vibrator.Vibrate();
        Assert.Equal(1, _vibrations);
    }

    [Fact]
    public void Heavy_and_default_do_nothing_and_nothing_needs_a_live_component()
    {
        Vibrator.VibratorHeavy();
        Vibrator.VibrateDefault();
        GameObject.DestroyImmediate(_haptics.GameObject);
        Vibrator.VibratorMedium();
        Vibrator.VibratorDraw();
        Assert.Empty(_pulses);
    }

    [Fact]
    public void A_second_component_removes_itself()
    {
        var second = new GameObject("Second").AddComponent<VibratorAndroid>();
        _rt.RunFrames(1, 0.05f);
        Assert.False(second.IsLive);
        Assert.Same(_haptics, VibratorAndroid.Instance);
        Assert.True(_haptics.GameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void Without_the_support_class_a_shake_is_dropped_quietly()
    {
        var old = JavaBridge.Use([]);
        try
        {
            _haptics.Vibrator(5, 25);
            Vibrator.VibratorMedium();
            Assert.Empty(_pulses);
            // The dropped shake still starts the cooldown, although no pulse went out.
            Assert.False(_haptics.m_isVibratoring);
        }
        finally { JavaBridge.Restore(old); }
    }
}

/*
 * Checks single tweens: easing curves, delays, kills, loops, clocks, and the shortcuts that drive
 * transforms and components. A test starts a tween on a local variable or an object, advances the
 * runtime in fixed frames, and compares the value with one worked out by hand. Creating a tween is
 * enough to have it played, because the runtime's frames advance it. Where no ease is set the
 * default curve applies, so tests that check a midpoint mostly choose Linear.
 */
using System.Numerics;
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// The frame length in seconds. Durations and check times are multiples of it wherever a value
    /// is compared mid-flight.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Converts seconds to a whole number of frames; rounding keeps a quotient just under an
    /// integer from dropping the last frame.
    /// </summary>
    private void Run(float seconds) => _rt.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>
    /// Smallest component that can be faded: DOFade needs an IAlphaTarget and nothing visual. It
    /// starts opaque, so a fade to 0 has a full range to cover.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Stands for anything with an anchored position, so DOAnchorPosX can be tested without a real
    /// layout element.
    /// </summary>
    private sealed class Anchored : Component, IAnchoredPositionTarget
    {
        public Vector2 AnchoredPosition { get; set; }
    }

    // Expected values worked out by hand from the textbook curves (0 -> 10 over 1 s).
    public static TheoryData<Ease, float, float> EaseCases => new()
    {
        { Ease.Linear, 0.25f, 2.5f },
        { Ease.Unset, 0.5f, 7.5f },       // library default: ease-out quad
        { Ease.OutQuad, 0.5f, 7.5f },
        { Ease.InQuad, 0.5f, 2.5f },
        { Ease.InOutQuad, 0.25f, 1.25f },
        { Ease.InOutQuad, 0.75f, 8.75f },
        { Ease.InCubic, 0.5f, 1.25f },
        { Ease.OutCubic, 0.5f, 8.75f },
        { Ease.InOutSine, 0.5f, 5f },
        { Ease.OutBack, 0.5f, 10.876975f }, // overshoots
        { Ease.InBack, 0.5f, -0.876975f },  // dips below the start
        { Ease.OutBounce, 0.5f, 7.65625f },
        { Ease.OutElastic, 0.5f, 10.15625f },
        { Ease.OutElastic, 1f, 10f },
        { Ease.InBounce, 0f, 0f },
    };

    /// <summary>
    /// Runs one tween from 0 to 10 over one second up to the given moment. InOutQuad at 0.25 s, for
    /// example, is 2 * 0.25² = 0.125 of the way, so 1.25. Back and elastic curves may leave the
    /// range from 0 to 10, so values must not be clamped.
    /// </summary>
    [Theory]
    [MemberData(nameof(EaseCases))]
    public void Float_tween_follows_its_curve(Ease ease, float at, float expected)
    {
        float v = 0f;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(ease);
        Run(at);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void Custom_curve_replaces_the_ease_and_ends_exactly_at_the_end_value()
    {
        float v = 0f;
        // This curve never reaches 1, so finishing at 10 depends on the tween writing its end
        // value itself; the curve's last result would give 9.
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(t => t < 0.5f ? 0f : 0.9f);
        Run(0.4f);
        Assert.Equal(0f, v);
        Run(0.2f);
        Assert.Equal(9f, v, 3);
        Run(0.5f);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(0.25f);
        // The getter must not be read before the delay is over, or the tween would start from 0
        // and undo this change.
        v = 6f; // changed by someone else during the delay
        Run(0.25f);
        Assert.Equal(6f, v, 3);
        Run(0.5f);
        // Halfway from 6 to 10 is 8; a start of 0 would give 5.
        Assert.Equal(8f, v, 3);
        Assert.True(t.IsActive());
        Run(0.5f);
        Assert.Equal(10f, v);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Tween_created_in_a_frame_hook_starts_at_zero_in_that_frame()
    {
        var go = new GameObject("o");
        var starter = go.AddComponent<StartsTweenInUpdate>();
        // Update creates the tween during this frame, and the frame's own time is not counted
        // towards it, so the value is still 0.
        _rt.Frame(Dt);
        Assert.Equal(0f, starter.Value);
        _rt.Frame(Dt);
        Assert.Equal(0.5f, starter.Value, 3); // 0.05 of 0.1 s, linear
        _rt.Frame(Dt);
        Assert.Equal(1f, starter.Value);
        Assert.Equal(1, starter.Completions);
    }

    /// <summary>
    /// The base class is written as Platform.Behaviour because the bare name would mean the
    /// enclosing namespace, which ends in Behaviour.
    /// </summary>
    private sealed class StartsTweenInUpdate : Platform.Behaviour
    {
        public float Value;
        public int Completions;
        /// <summary>
        /// Update runs each frame; the flag keeps it from starting a second tween that would
        /// disturb the value and the count.
        /// </summary>
        private bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            Tween.To(() => Value, v => Value = v, 1f, 0.1f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() => Completions++);
        }
    }

    public static TheoryData<bool, float> KillCases => new() { { false, 5f }, { true, 10f } };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Kill_stops_where_it_stands_or_completes(bool complete, float expected)
    {
        float v = 0f;
        int completed = 0, killed = 0;
        // Both callbacks are counted because a kill differs in just one of them: OnKill runs once
        // either way, OnComplete only when the kill completes the tween.
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        Run(0.5f);
        t.Kill(complete);
        // Enough time for the tween to have finished on its own, so movement after the kill or a
        // repeated callback would show.
        Run(1f);
        Assert.Equal(expected, v, 3);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive());
    }

    public static TheoryData<bool, float> TimeScaleZeroCases => new() { { false, 0f }, { true, 10f } };

    [Theory]
    [MemberData(nameof(TimeScaleZeroCases))]
    public void At_time_scale_zero_only_real_time_tweens_run(bool ignoreTimeScale, float expected)
    {
        float v = 0f;
        // The duration is half the time run, so a real-time tween is certain to have ended and the
        // default ease does not affect the result.
        Tween.To(() => v, x => v = x, 10f, 0.5f).SetUpdate(ignoreTimeScale);
        _rt.Time.TimeScale = 0f;
        Run(1f);
        Assert.Equal(expected, v);
    }

    [Fact]
    public void Changing_the_clock_after_creation_keeps_the_elapsed_time()
    {
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        _rt.Time.TimeScale = 0f;
        // Moves the tween to real time while scaled time stands still. The 0.5 s already played
        // must count: 0.5 + 0.25 gives 7.5, whereas starting over would give 2.5.
        t.SetUpdate(true);
        Run(0.25f);
        Assert.Equal(7.5f, v, 3);
    }

    [Fact]
    public void Tween_bound_to_a_transform_ends_without_completing_when_its_object_is_destroyed()
    {
        var go = new GameObject("coin");
        int completed = 0;
        // No SetTarget is needed, as the shortcut binds the tween to the transform it moves.
        var t = go.Transform.DOMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        Run(0.5f);
        GameObject.Destroy(go);
        Run(1f);
        Assert.False(t.IsActive());
        Assert.Equal(0, completed);
        // An ended tween must also leave the system's list; otherwise tweens of destroyed objects
        // would pile up.
        Assert.Equal(0, TweenSystem.Of(_rt).ActiveCount);
    }

    [Fact]
    public void Kill_by_target_kills_only_that_targets_tweens()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var ta = a.Transform.DOScale(2f, 1f);
        var ta2 = a.Transform.DOLocalMoveX(3f, 1f);
        var tb = b.Transform.DOScale(2f, 1f);
        // DOKill returns how many tweens it ended. With complete set, they jump to their end
        // values at once, so the checks below need no frame in between.
        Assert.Equal(2, a.Transform.DOKill(complete: true));
        Assert.False(ta.IsActive());
        Assert.False(ta2.IsActive());
        // The other object's tween has the same kind and duration, so its target is what spares
        // it.
        Assert.True(tb.IsActive());
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        Assert.Equal(3f, a.Transform.LocalPosition.X);
        Run(0.5f);
        Assert.True(tb.IsActive());
    }

    [Fact]
    public void Shortcut_tweens_drive_their_properties()
    {
        var parent = new GameObject("p");
        // The parent is offset so that world and local positions differ: world x = 110 has to come
        // out as local x = 10.
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        var alpha = child.AddComponent<Fader>();
        var rect = child.AddComponent<Anchored>();
        // Four tweens run on one object at the same time, and each must write its own property
        // without disturbing the others.
        child.Transform.DOMove(new Vector3(110, 4, 0), 1f);
        child.Transform.DOScale(new Vector3(2, 3, 4), 1f);
        alpha.DOFade(0f, 1f).SetEase(Ease.Linear);
        rect.DOAnchorPosX(-700f, 1f);
        Run(0.5f);
        Assert.Equal(0.5f, alpha.Alpha, 3);
        Run(0.5f);
        Assert.Equal(new Vector3(110, 4, 0), child.Transform.Position);
        Assert.Equal(new Vector3(10, 4, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 3, 4), child.Transform.LocalScale);
        Assert.Equal(0f, alpha.Alpha);
        // DOAnchorPosX changes x alone; y keeps its 0.
        Assert.Equal(new Vector2(-700, 0), rect.AnchoredPosition);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var rect = new GameObject("page").AddComponent<Anchored>();
        rect.AnchoredPosition = new Vector2(-700, 5);
        // The end is start plus offset, -700 + 700 = 0; taken as absolute it would be 700. The y
        // of 5 shows that the other axis is left alone.
        rect.DOAnchorPosX(700f, 0.2f).SetRelative();
        Run(0.3f);
        Assert.Equal(new Vector2(0, 5), rect.AnchoredPosition);
    }

    /// <summary>
    /// A round lasts 0.5 s. Restart at 1.25 s is halfway through the third round, so 5; at 2 s the
    /// three rounds are over and the value rests at 10. Yoyo at 0.75 s is halfway back, also 5.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopCases => new()
    {
        { LoopType.Restart, 3, 1.25f, 5f },
        { LoopType.Restart, 3, 2f, 10f },
        { LoopType.Yoyo, 2, 0.75f, 5f },
        { LoopType.Yoyo, 2, 1.5f, 0f },   // an even number of yoyo rounds ends at the start
        { LoopType.Yoyo, 3, 2f, 10f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float at, float expected)
    {
        float v = 0f;
        Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        Run(at);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void Endless_loop_runs_until_killed()
    {
        float v = 0f;
        // A loop count of -1 means no end, so the tween never completes by itself.
        var t = Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1);
        Run(10.25f);
        Assert.True(t.IsActive());
        // 10.25 s is 20.5 rounds, hence the midpoint. The tolerance is wider here because 205
        // frames add up their rounding.
        Assert.Equal(5f, v, 2);
        // An endless tween has no last round to play out, so completing it goes straight to the
        // end value.
        t.Kill(complete: true);
        Assert.Equal(10f, v);
    }

    public static TheoryData<bool, int> DelayedCallCases => new() { { true, 1 }, { false, 0 } };

    [Theory]
    [MemberData(nameof(DelayedCallCases))]
    public void Delayed_call_at_time_scale_zero_fires_only_on_real_time(bool ignoreTimeScale, int expectedCalls)
    {
        int calls = 0;
        Tween.DelayedCall(0.3f, () => calls++, ignoreTimeScale);
        _rt.Time.TimeScale = 0f;
        // Stops short of the 0.3 s delay, so neither clock may have fired yet; the next two frames
        // carry real time past it.
        Run(0.25f);
        Assert.Equal(0, calls);
        Run(0.1f);
        Assert.Equal(expectedCalls, calls);
        // A further second shows that the call fires once and does not repeat, and that the scaled
        // one stays frozen.
        Run(1f);
        Assert.Equal(expectedCalls, calls);
    }
}

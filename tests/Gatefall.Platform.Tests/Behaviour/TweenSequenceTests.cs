/*
 * Checks how a tween sequence lays out moves, callbacks and pauses on one timeline and plays them.
 * Each test builds a sequence, advances a runtime driven by a manual clock in fixed steps, and
 * compares values and a log of callbacks with results worked out from the timeline. The runtime
 * must exist before the tweens are made, as they are never handed one explicitly. Order matters
 * throughout: a later move starts from whatever the earlier entries left behind.
 */
using System.Numerics;
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class TweenSequenceTests : IDisposable
{
    /// <summary>
    /// The frame length in seconds; times passed to Run are multiples of it, so frames land on the
    /// moments being checked.
    /// </summary>
    private const float Dt = 0.05f;
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Rounds instead of truncating, since a float quotient such as 0.15 / 0.05 may fall just below
    /// 3 and lose a frame.
    /// </summary>
    private void Run(float seconds) => _rt.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>The camera pan of the shop: out, swap at once, jump, back in.</summary>
    private (Sequence Seq, Transform Cam, List<string> Log) CameraPan()
    {
        var cam = new GameObject("Camera").Transform;
        var log = new List<string>();
        var seq = Tween.Sequence();
        // The first move covers 0 to 0.2 s, both callbacks fall at 0.2 s in the order they were
        // appended, and the second move covers 0.2 to 0.4 s. It has to read its start after the
        // jump, so it runs from 5 and not from 1.
        seq.Append(cam.DOMoveX(1f, 0.2f).SetEase(Ease.Linear))
           .AppendCallback(() => log.Add($"swap at x={cam.Position.X}"))
           .AppendCallback(() => cam.Position = cam.Position with { X = 5f })
           .Append(cam.DOMoveX(2f, 0.2f).SetEase(Ease.Linear))
           .OnComplete(() => log.Add("done"));
        return (seq, cam, log);
    }

    [Fact]
    public void Sequence_plays_its_entries_in_order_and_later_moves_start_from_where_earlier_ones_left()
    {
        var (seq, cam, log) = CameraPan();
        Run(0.1f);
        Assert.Equal(0.5f, cam.Position.X, 3);
        Run(0.15f); // 0.25 s: the swap happened, the second move is a quarter through from x = 5
        Assert.Equal(["swap at x=1"], log);
        // A quarter of the way from 5 to 2 is 4.25; a start value captured at creation would give
        // something else.
        Assert.Equal(5f + (2f - 5f) * 0.25f, cam.Position.X, 3);
        Run(0.2f);
        Assert.Equal(2f, cam.Position.X);
        Assert.Equal(["swap at x=1", "done"], log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void One_long_step_still_applies_entries_in_timeline_order()
    {
        var (seq, cam, log) = CameraPan();
        // Raises the cap on a frame's length so that the 0.5 s step is not cut short of the 0.4 s
        // timeline.
        _rt.Time.MaximumDeltaTime = 1f;
        _rt.Frame(0.5f);
        Assert.Equal(2f, cam.Position.X);
        Assert.Equal(["swap at x=1", "done"], log);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// A plain kill at 0.1 s leaves x halfway at 0.5 with no callback run. A completing kill plays
    /// the remainder, so x ends at 2 and both log entries appear.
    /// </summary>
    public static TheoryData<bool, float, string[]> KillCases => new()
    {
        { false, 0.5f, [] },
        { true, 2f, ["swap at x=1", "done"] },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void Killing_a_sequence_stops_it_or_runs_the_rest_at_once(bool complete, float expectedX, string[] expectedLog)
    {
        var (seq, cam, log) = CameraPan();
        Run(0.1f);
        seq.Kill(complete);
        // Runs well past the timeline's end to show that a killed sequence moves nothing further
        // and logs nothing twice.
        Run(0.5f);
        Assert.Equal(expectedX, cam.Position.X, 3);
        Assert.Equal(expectedLog, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Join_insert_and_interval_place_entries_on_the_timeline()
    {
        float a = 0, b = 0, c = 0, d = 0;
        var log = new List<string>();
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => a, x => a = x, 1f, 0.4f).SetEase(Ease.Linear))
           .Join(Tween.To(() => b, x => b = x, 1f, 0.2f).SetEase(Ease.Linear))      // starts with a
           .AppendInterval(0.2f)                                                    // a ends at 0.4, pause to 0.6
           .Append(Tween.To(() => c, x => c = x, 1f, 0.2f).SetEase(Ease.Linear))    // 0.6 .. 0.8
           .Insert(0.1f, Tween.To(() => d, x => d = x, 1f, 0.1f).SetEase(Ease.Linear)) // 0.1 .. 0.2
           .InsertCallback(0.5f, () => log.Add($"mid c={c}"));
        // The appended entries add up to 0.4 + 0.2 + 0.2 = 0.8 s; the joined and inserted ones lie
        // inside that span and do not lengthen it.
        Assert.Equal(0.8f, seq.Duration(), 4);
        Run(0.15f);
        // At 0.15 s a is at 0.15 / 0.4 = 0.375, b at 0.15 / 0.2 = 0.75, and d, which began at 0.1,
        // at 0.05 / 0.1 = 0.5.
        Assert.Equal(0.375f, a, 3);
        Assert.Equal(0.75f, b, 3);
        Assert.Equal(0.5f, d, 3);
        Run(0.55f); // 0.7
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(1f, d);
        Assert.Equal(0.5f, c, 3);
        // The callback at 0.5 s falls in the pause, before c starts at 0.6, so it saw 0.
        Assert.Equal(["mid c=0"], log);
        Run(0.2f);
        Assert.Equal(1f, c);
    }

    [Fact]
    public void Pulse_scales_up_and_back_with_the_default_ease()
    {
        var body = new GameObject("gate").Transform;
        bool playing = true;
        var seq = Tween.Sequence();
        seq.Append(body.DOScale(1.3f, 0.1f)).Append(body.DOScale(1f, 0.1f)).OnComplete(() => playing = false);
        Run(0.05f);
        // The default curve gives 1 - (1 - 0.5)² = 0.75 of the way, a scale of 1.225.
        Assert.Equal(1f + 0.3f * 0.75f, body.LocalScale.X, 3); // ease-out quad at half time
        Run(0.05f);
        Assert.Equal(1.3f, body.LocalScale.X, 3);
        Run(0.1f);
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.False(playing);
    }

    public static TheoryData<bool, float, bool> TimeScaleZeroCases => new()
    {
        { false, 1f, true },   // scaled: frozen at opaque, flash still active
        { true, 0.5f, false }, // real time: faded and the closing call ran
    };

    [Theory]
    [MemberData(nameof(TimeScaleZeroCases))]
    public void Sequence_at_time_scale_zero_runs_only_on_real_time(bool ignoreTimeScale, float expectedAlpha, bool flashActive)
    {
        var flash = new GameObject("Flash");
        var color = Color.White;
        var seq = Tween.Sequence();
        // SetUpdate is called on the sequence and governs the entries within it. The fade takes
        // 0.6 s, so a 0.7 s run leaves room for the closing callback.
        seq.Append(Tween.ToAlpha(() => color, c => color = c, 0.5f, 0.6f))
           .AppendCallback(() => flash.SetActive(false))
           .SetUpdate(ignoreTimeScale);
        _rt.Time.TimeScale = 0f;
        Run(0.7f);
        Assert.Equal(expectedAlpha, color.A, 3);
        Assert.Equal(flashActive, flash.ActiveSelf);
    }

    [Fact]
    public void Sequence_bound_to_an_object_ends_with_it_and_a_dead_childs_target_is_skipped()
    {
        var owner = new GameObject("level");
        var moving = new GameObject("ball");
        float v = 0f;
        // The sequence is tied to owner, while its first entry is tied to moving; the two are
        // destroyed at different times to tell the effects apart.
        var seq = Tween.Sequence().SetTarget(owner);
        seq.Append(moving.Transform.DOMoveX(5f, 0.2f)).Append(Tween.To(() => v, x => v = x, 1f, 0.2f));
        Run(0.1f);
        GameObject.Destroy(moving);
        // At 0.3 s the timeline is halfway through the second entry, which still plays although
        // the first one lost its target.
        Run(0.2f);
        Assert.True(seq.IsActive());
        Assert.True(v > 0f);
        GameObject.Destroy(owner);
        Run(0.05f); // the owner stays live until the end of this frame
        float frozen = v;
        // Unstopped, the sequence would pass its end at 0.4 s and take v to 1, so an unchanged v
        // shows it ended early.
        Run(0.1f);
        Assert.False(seq.IsActive());
        Assert.Equal(frozen, v);
    }

    [Fact]
    public void Nested_sequence_and_looping_sequence_repeat_their_callbacks()
    {
        var log = new List<string>();
        var inner = Tween.Sequence();
        inner.AppendInterval(0.1f).AppendCallback(() => log.Add("inner"));
        var outer = Tween.Sequence();
        // Looping the outer sequence rewinds the inner one too, so its callback fires again in
        // each round. Three rounds of 0.1 s take 0.3 s, and the extra frame absorbs rounding.
        outer.Append(inner).AppendCallback(() => log.Add("outer")).SetLoops(3);
        Run(0.35f);
        Assert.Equal(["inner", "outer", "inner", "outer", "inner", "outer"], log);
        Assert.False(outer.IsActive());
    }

}

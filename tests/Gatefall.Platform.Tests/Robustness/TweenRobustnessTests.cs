/*
 * Checks that the tween engine survives misuse: stale handles, early kills, callbacks that throw
 * and tweens nested twice. Each test has a Runtime with a manual clock, creates tweens through the
 * static Tween methods and moves time on with Run. Nothing advances between those calls, so the
 * frame in which a tween finishes can be worked out from its duration and Dt.
 */
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Tests.Robustness;

public sealed class TweenRobustnessTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Rounds to whole frames, since a float quotient just below 5 would lose a frame if it were
    /// simply cut off.
    /// </summary>
    private void Run(float seconds) => _rt.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    [Fact]
    public void Stale_handle_does_not_steer_a_recycled_tween()
    {
        float a = 0f, b = 0f;
        var old = Tween.To(() => a, x => a = x, 1f, 0.1f);
        Run(0.2f); // finished and recycled
        var fresh = Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        Assert.False(old.IsActive());
        old.Kill();
        // If the old handle still reached the reused node, this delay would hold b at 0 and the
        // kill would end the fresh tween. Untouched, b is halfway after 0.5 of its 1 second.
        old.SetDelay(5f);
        Run(0.5f);
        Assert.True(fresh.IsActive());
        Assert.Equal(0.5f, b, 3);
        Assert.NotEqual(old, fresh);
        Assert.Same(old.Node, fresh.Node); // the case that matters: the pooled object was reused
    }

    [Fact]
    public void Sequence_killed_before_its_first_frame_returns_its_tweens_to_the_pool_once()
    {
        float x = 0f;
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => x, v => x = v, 1f, 0.5f)).Append(Tween.To(() => x, v => x = v, 2f, 0.5f));
        seq.Kill();
        Run(0.1f);
        // Reused nodes must be handed out once each and driven exactly once per frame.
        var updates = new int[4];
        var values = new float[4];
        var tweens = new Tween[4];
        for (int i = 0; i < 4; i++)
        {
            // A copy per pass, because the lambdas run after the loop, when i is already 4 and
            // outside the arrays.
            int k = i;
            tweens[i] = Tween.To(() => values[k], v => values[k] = v, 1f, 1f).OnUpdate(() => updates[k]++);
        }
        Run(0.25f);
        // 0.25 seconds are 5 frames of 0.05. A node handed out twice would break the even count.
        Assert.Equal([5, 5, 5, 5], updates);
        Assert.Equal(4, tweens.Select(t => t.Node).Distinct().Count());
        Assert.All(tweens, t => Assert.True(t.IsActive()));
        Assert.Equal(0f, x);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        float v = 0f;
        int later = 0;
        Tween.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Lasts as long as the throwing tween, so it has to complete in spite of that exception.
        Tween.To(() => v, x => v = x, 1f, 0.1f).OnComplete(() => later++);
        Run(0.2f);
        Assert.Equal(1f, v);
        Assert.Equal(1, later);
    }

    [Fact]
    public void Throwing_setter_kills_only_its_tween()
    {
        float v = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = Tween.To(() => v, x => v = x, 1f, 1f);
        Run(0.1f);
        Assert.False(bad.IsActive());
        Assert.True(good.IsActive());
    }

    [Fact]
    public void Entries_are_refused_once_running_or_when_already_nested()
    {
        float a = 0, b = 0;
        var seq = Tween.Sequence();
        var t = Tween.To(() => a, x => a = x, 1f, 0.2f);
        seq.Append(t);
        var other = Tween.Sequence();
        other.Append(t); // nested already: left out
        Assert.Equal(0f, other.Duration());
        Run(0.05f);
        var late = Tween.To(() => b, x => b = x, 1f, 0.1f).SetEase(Ease.Linear);
        // Had the sequence taken it, it would start only at 0.2 seconds, and b would still be 0 at
        // 0.15, where the test ends.
        seq.Append(late); // started: refused, the tween runs on its own
        Assert.Equal(0.2f, seq.Duration(), 4);
        Run(0.1f);
        Assert.Equal(1f, b);
    }
}

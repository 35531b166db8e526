/*
 * Checks that AutoDestroy removes its object, children included, once a delay in scaled time has
 * passed, by running whole frames and reading IsLive.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class AutoDestroyTests : RuntimeFixture
{
    // Frames of 1/16 s. The wait starts in the object's first frame, after that frame's time has been counted.
    [Theory]
    [InlineData(0.25f, 1f, 4, true)]
    [InlineData(0.25f, 1f, 5, false)]
    [InlineData(0.25f, 0.5f, 8, true)]
    [InlineData(0.25f, 0.5f, 9, false)]
    [InlineData(0.25f, 0f, 200, true)]
    [InlineData(0f, 1f, 1, false)]
    public void The_object_goes_once_its_delay_has_passed_in_scaled_time(float delay, float timeScale, int frames, bool alive)
    {
        // A delay of 0.25 s is 4 frames at scale 1, plus the first frame in which the wait starts,
        // so the object goes on frame 5. Half speed needs 8 + 1 frames, a zero delay only the
        // first, and at scale 0 the wait doesn't end.
        Rt.Time.TimeScale = timeScale;
        var go = new GameObject("fx");
        go.AddComponent<AutoDestroy>().delay = delay;
        Frames(frames);
        Assert.Equal(alive, go.IsLive);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_default_delay_is_three_tenths_of_a_second(int frames, bool alive)
    {
        // 0.3 s is 4.8 frames, rounded up to 5 because time moves in whole frames; the starting
        // frame makes 6.
        var go = new GameObject("fx");
        go.AddComponent<AutoDestroy>();
        Frames(frames);
        Assert.Equal(alive, go.IsLive);
    }

    [Fact]
    public void Children_go_with_the_object()
    {
        var go = new GameObject("fx");
        var child = new GameObject("spark");
        child.Transform.SetParent(go.Transform);
        go.AddComponent<AutoDestroy>().delay = 0.0625f;
        Frames(2);
        Assert.False(child.IsLive);
    }
}

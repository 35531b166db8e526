/*
 * Compiles routes to pointer events with RouteCompiler and replays them through
 * RotationIntegrator, whose history of angles and times is then checked for direction, speed,
 * holds and missed presses. The same centre must go to both, since the pointer's path turns about
 * it. Other tests look at the events alone, at the steps the compiler refuses, and at RouteJitter,
 * which varies a route before it is compiled.
 */
using System.Numerics;
using Gatefall.Gameplay.Levels;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// Routes compiled to pointer events turn the maze as planned when played through the rotation
/// control's rule: clockwise-positive route angles become negative maze z rotations.
/// </summary>
public sealed class RouteTests
{
    private static RouteStep[] Steps(params float[] angles) => angles.Select(a => new RouteStep(a, 90f, 0.5f)).ToArray();

    public static TheoryData<float[], int, int> Turns()
    {
        var data = new TheoryData<float[], int, int>();
        // Covers single turns both ways, a full circle, passing back through 0, and a long climb
        // that ends with a turn back.
        float[][] routes = [[90], [-90], [25, -25], [360], [135, 0, -25], [-135, 0, 25], [25, 180, 270, 360, 335]];
        foreach (var r in routes)
        {
            data.Add(r, 540, 960);
            data.Add(r, 1080, 1920);
        }
        // A landscape window, where the 360 degree swing has less height to move in.
        data.Add([180, -180], 1280, 720);
        return data;
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void Each_step_reaches_its_angle_with_the_right_sign(float[] angles, int width, int height)
    {
        var centre = new Vector2(width / 2f, height * 0.6f);
        // Compiles each prefix of the route, so the last angle in the history belongs to step n.
        // For [135, 0, -25] the three runs must end at -135, 0 and 25.
        for (int n = 1; n <= angles.Length; n++)
        {
            var events = RouteCompiler.Compile(Steps(angles[..n]), width, height, centre);
            var history = new RotationIntegrator(width, centre).Run(events);
            Assert.Equal(-angles[n - 1], history[^1].Angle, 0.05f);
        }
    }

    [Fact]
    public void Clockwise_steps_only_ever_turn_clockwise()
    {
        var centre = new Vector2(270, 576);
        var events = RouteCompiler.Compile([new RouteStep(360, 120, 0)], 540, 960, centre);
        var history = new RotationIntegrator(540, centre).Run(events);
        // Clockwise is negative here, so the angle may only fall; 1e-4 allows for float rounding.
        for (int i = 1; i < history.Count; i++) Assert.True(history[i].Angle <= history[i - 1].Angle + 1e-4f);
    }

    [Theory]
    [InlineData(45f, 540)]
    [InlineData(180f, 1080)]
    public void Turn_speed_is_respected(float speed, int width)
    {
        var centre = new Vector2(width / 2f, width);
        var events = RouteCompiler.Compile([new RouteStep(90, speed, 0)], width, width * 16 / 9f, centre);
        var history = new RotationIntegrator(width, centre).Run(events);
        // A fixed step may hold two frames' worth of motion (60 fps against 50 steps per second).
        float maxStep = 0;
        for (int i = 1; i < history.Count; i++) maxStep = MathF.Max(maxStep, MathF.Abs(history[i].Angle - history[i - 1].Angle));
        // At 45 degrees per second one frame turns 0.75 degrees, so the largest step must lie
        // between 0.675 and about 1.5, two frames' worth.
        Assert.InRange(maxStep, speed / 60f * 0.9f, speed * 2 / 60f + 1e-3f);
        // Drops the samples at rest before and after the turn, which would lengthen the measured
        // time. What is left should last 90 / speed: 2 s at 45 and 0.5 s at 180.
        var turning = history.Where(h => h.Angle < -0.01f && h.Angle > -89.99f).ToList();
        Assert.InRange(turning[^1].Time - turning[0].Time, 90 / speed - 0.1, 90 / speed + 0.1);
    }

    [Fact]
    public void Holds_keep_the_maze_still_for_their_time()
    {
        var centre = new Vector2(270, 576);
        var events = RouteCompiler.Compile([new RouteStep(30, 90, 2f), new RouteStep(0, 90, 0)], 540, 960, centre);
        var history = new RotationIntegrator(540, centre).Run(events);
        var reached = history.First(h => h.Angle <= -29.999f).Time;
        // The first sample after the arrival that has turned back from -30, which marks the end of
        // the hold.
        var left = history.First(h => h.Time > reached && h.Angle > -29.999f).Time;
        // Barely any shortfall is allowed, but up to 0.3 s more, as the next turn may take a
        // moment to show.
        Assert.InRange(left - reached, 2.0 - 0.05, 2.0 + 0.3);
        Assert.Contains(events, e => e.Action == PointerAction.Release && e.Time > reached && e.Time < left);
    }

    [Fact]
    public void A_press_the_control_misses_costs_no_turn()
    {
        var centre = new Vector2(270, 576);
        RouteStep[] route = [new(60, 90, 1f), new(-30, 90, 1f), new(200, 90, 0)];
        var events = RouteCompiler.Compile(route, 540, 960, centre);
        // Without several presses there would be no later one to miss, and the test would prove
        // nothing.
        Assert.True(events.Count(e => e.Action == PointerAction.Press) >= 3);
        var history = new RotationIntegrator(540, centre) { MissLaterPresses = true }.Run(events);
        // The last angle is still the planned one, so a missed press must not leave an error that
        // later steps carry on.
        Assert.Equal(-200f, history[^1].Angle, 0.05f);
    }

    [Theory]
    [InlineData(540, 960, 270, 576)]
    [InlineData(360, 640, 180, 600)]
    [InlineData(1280, 720, 640, 400)]
    public void The_pointer_stays_on_the_screen(int width, int height, float cx, float cy)
    {
        var events = RouteCompiler.Compile(Steps(360, -360), width, height, new Vector2(cx, cy));
        Assert.All(events, e => { Assert.InRange(e.X, 0, width); Assert.InRange(e.Y, 0, height); });
        Assert.Equal(PointerAction.Press, events[0].Action);
        Assert.Equal(PointerAction.Release, events[^1].Action);
        // Times may be equal but must never go back, as the events are replayed in order.
        Assert.True(events.Zip(events.Skip(1)).All(p => p.First.Time <= p.Second.Time));
    }

    /// <summary>
    /// In turn: no speed, a negative speed, one that is too high, an angle that is not a number,
    /// and a hold without end.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(30f, -10f, 0f)]
    [InlineData(30f, 400f, 0f)]
    [InlineData(float.NaN, 60f, 0f)]
    [InlineData(30f, 60f, float.PositiveInfinity)]
    public void Impossible_steps_are_refused(float angle, float speed, float hold)
        => Assert.Throws<ArgumentOutOfRangeException>(() => RouteCompiler.Compile([new RouteStep(angle, speed, hold)], 540, 960, new Vector2(270, 576)));

    [Fact]
    public void Jitter_is_seeded_and_bounded()
    {
        RouteStep[] route = [new(25, 60, 3), new(-25, 60, 4), new(360, 45, 1)];
        var a = RouteJitter.Apply(route, 7);
        Assert.Equal(a, RouteJitter.Apply(route, 7));
        Assert.NotEqual(a, RouteJitter.Apply(route, 8));
        for (int i = 0; i < route.Length; i++)
        {
            // Angles move by at most 5 degrees and speeds by 30 percent, so 25 at speed 60 stays
            // within 20 to 30 and 42 to 78. Holds are left as they are.
            Assert.InRange(a[i].Angle, route[i].Angle - 5, route[i].Angle + 5);
            Assert.InRange(a[i].Speed, route[i].Speed * 0.7f - 1e-3f, route[i].Speed * 1.3f + 1e-3f);
            Assert.Equal(route[i].Hold, a[i].Hold);
        }
    }
}

using System.Numerics;

namespace Gatefall.Gameplay.Levels;

/// <summary>Screen and timing settings for compiling a route to pointer events.</summary>
public sealed record RouteCompileOptions
{
    /// <summary>First press, seconds after the level appears (the loading mask fades for 1 s).</summary>
    public double StartTime { get; init; } = 1.2;
    /// <summary>Time between move events; one per drawn frame at 60 fps.</summary>
    public double SampleInterval { get; init; } = 1.0 / 60.0;
    /// <summary>Half size of the square the pointer circles, as a fraction of the smaller screen side.</summary>
    public float LoopFraction { get; init; } = 0.3f;
    /// <summary>The pointer keeps still this long after a press and before a release.</summary>
    public double Settle { get; init; } = 0.1;
    /// <summary>Holds at least this long release the pointer (as a player lets go) and press again after.</summary>
    public double ReleaseHoldsFrom { get; init; } = 0.4;
}

/// <summary>
/// Compiles a route (target angles, turn speeds, holds) into the pointer events that make the
/// rotation control turn the maze that way: 0.2° per pixel of travel at a 1080-pixel-wide screen
/// (0.2 × 1080 / width per pixel elsewhere), counter-clockwise when the pointer circles the maze's
/// screen centre counter-clockwise. Routes count clockwise as positive, so a route angle of +90 is a
/// maze z rotation of -90.
/// </summary>
/// <remarks>
/// The pointer runs round an axis-aligned square about the centre. On each side one coordinate is
/// fixed and the other moves one way, so the travel the control measures between any two samples is
/// exactly the path length, whatever the physics step samples; and every press happens where the
/// last release was, so a press the control misses costs no turn.
/// </remarks>
public static class RouteCompiler
{
    public const float DegreesPerPixel = 0.2f, ReferenceWidth = 1080f, MaxSpeed = 360f;

    /// <summary>Degrees of maze turn per pixel of pointer travel at this screen width.</summary>
    public static float Gain(float screenWidth) => DegreesPerPixel * ReferenceWidth / screenWidth;

    public static List<PointerScriptEvent> Compile(IReadOnlyList<RouteStep> steps, float screenWidth, float screenHeight, Vector2 mazeCentre, RouteCompileOptions? options = null)
    {
        var o = options ?? new RouteCompileOptions();
        if (!(screenWidth > 0) || !(screenHeight > 0)) throw new ArgumentOutOfRangeException(nameof(screenWidth), "screen size must be positive");
        float half = o.LoopFraction * MathF.Min(screenWidth, screenHeight);
        // Keep the square on the screen.
        float margin = 4f;
        float e = MathF.Max(8f, MathF.Min(half, MathF.Min(mazeCentre.X - margin, screenWidth - margin - mazeCentre.X)));
        float d = MathF.Max(8f, MathF.Min(half, MathF.Min(mazeCentre.Y - margin, screenHeight - margin - mazeCentre.Y)));
        var loop = new Loop(mazeCentre, e, d);
        float gain = Gain(screenWidth);

        var events = new List<PointerScriptEvent>();
        double t = o.StartTime;
        double s = 0; // position on the loop, pixels clockwise from the top middle
        float angle = 0;
        bool pressed = false;
        void Emit(PointerAction a) { var p = loop.At(s); events.Add(new PointerScriptEvent(t, a, p.X, p.Y)); }

        foreach (var step in steps)
        {
            if (!(step.Speed > 0) || step.Speed > MaxSpeed) throw new ArgumentOutOfRangeException(nameof(steps), $"turn speed {step.Speed} deg/s is outside 0-{MaxSpeed}");
            if (!float.IsFinite(step.Angle) || !float.IsFinite(step.Hold)) throw new ArgumentOutOfRangeException(nameof(steps), "route angles and holds must be numbers");
            float delta = step.Angle - angle;
            if (delta != 0)
            {
                if (!pressed) { Emit(PointerAction.Press); pressed = true; t += o.Settle; Emit(PointerAction.Move); }
                double travel = Math.Abs(delta) / gain, pxPerSample = step.Speed / gain * o.SampleInterval;
                double dir = Math.Sign(delta); // clockwise on screen turns the maze clockwise
                for (double done = 0; done < travel - 1e-9;)
                {
                    double move = Math.Min(pxPerSample, travel - done);
                    done += move; s += dir * move; t += o.SampleInterval;
                    Emit(PointerAction.Move);
                }
                angle = step.Angle;
            }
            if (step.Hold > 0)
            {
                if (pressed && step.Hold >= o.ReleaseHoldsFrom)
                {
                    t += o.Settle; Emit(PointerAction.Release); pressed = false;
                    t += step.Hold - o.Settle;
                }
                else t += step.Hold;
            }
        }
        if (pressed) { t += o.Settle; Emit(PointerAction.Release); }
        return events;
    }

    /// <summary>The square the pointer follows, walked clockwise from its top middle.</summary>
    private readonly record struct Loop(Vector2 Centre, float E, float D)
    {
        public Vector2 At(double s)
        {
            double p = 4.0 * (E + D);
            double u = ((s % p) + p) % p;
            float x, y;
            if (u < E) { x = (float)u; y = D; }
            else if ((u -= E) < 2 * D) { x = E; y = D - (float)u; }
            else if ((u -= 2 * D) < 2 * E) { x = E - (float)u; y = -D; }
            else if ((u -= 2 * E) < 2 * D) { x = -E; y = -D + (float)u; }
            else { u -= 2 * D; x = -E + (float)u; y = D; }
            return Centre + new Vector2(x, y);
        }
    }
}

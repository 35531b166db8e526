using System.Numerics;
using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Support;

/// <summary>
/// Plays pointer events through the rotation control's rule, as the game loop would: frames at
/// 60 fps take an input snapshot, fixed steps of 0.02 s run from an accumulator, and each step turns
/// by travel × 0.2 × 1080 / width degrees, counter-clockwise when the cross product of
/// (start - centre) × (p - centre) is not negative.
/// </summary>
internal sealed class RotationIntegrator(float screenWidth, Vector2 centre)
{
    public double FrameDt { get; init; } = 1.0 / 60.0;
    public double FixedDt { get; init; } = 0.02;
    /// <summary>Simulates a control that misses every press after the first one.</summary>
    public bool MissLaterPresses { get; init; }

    /// <summary>Maze z angle (degrees, counter-clockwise positive) after every fixed step, with the step's time.</summary>
    public List<(double Time, float Angle)> Run(IReadOnlyList<PointerScriptEvent> events, double extra = 0.5)
    {
        var history = new List<(double, float)>();
        double t = 0, acc = 0, stepTime = 0, end = (events.Count > 0 ? events[^1].Time : 0) + extra;
        int next = 0, presses = 0;
        bool held = false;
        Vector2 pos = default, start = default;
        float angle = 0, gain = 0.2f * 1080f / screenWidth;
        while (t < end)
        {
            t += FrameDt;
            bool pressedThisFrame = false;
            while (next < events.Count && events[next].Time <= t + 1e-9)
            {
                var e = events[next++];
                pos = new Vector2(e.X, e.Y);
                if (e.Action == PointerAction.Press) { held = true; if (presses++ == 0 || !MissLaterPresses) pressedThisFrame = true; }
                else if (e.Action == PointerAction.Release) held = false;
            }
            acc += FrameDt;
            while (acc >= FixedDt - 1e-12)
            {
                acc -= FixedDt; stepTime += FixedDt;
                if (pressedThisFrame) start = pos;
                if (held)
                {
                    float travel = MathF.Abs(pos.X - start.X) + MathF.Abs(pos.Y - start.Y);
                    Vector2 a = start - centre, b = pos - centre;
                    float cross = a.X * b.Y - a.Y * b.X;
                    angle += travel * (cross < 0 ? -gain : gain);
                    start = pos;
                }
                history.Add((stepTime, angle));
            }
        }
        return history;
    }
}

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// The routes the ship checklist plays besides a level's own: the naive player who turns the maze once
/// round each way, and the sweeper who rocks it and turns it round both ways to shake every ball out.
/// </summary>
public static class ChecklistRoutes
{
    /// <summary>Turn speed of the naive player and of the sweeper's full turns, degrees per second.</summary>
    public const float SlowSpeed = 30f;

    /// <summary>How far and how fast the sweeper rocks before its full turns.</summary>
    public const float RockAngle = 30f, RockSpeed = 60f;
    /// <summary>Each rock holds its tilt this long: long enough for a ball to cross a corridor.</summary>
    public const float RockHold = 2f;

    /// <summary>How long the sweeper may take to empty the maze, from its first step.</summary>
    public const float SweeperSeconds = 60f;

    /// <summary>One slow full turn, then one back the other way, ending at rest where it began.</summary>
    public static RouteStep[] Naive(bool clockwiseFirst)
    {
        float turn = clockwiseFirst ? 360f : -360f;
        return [new RouteStep(turn, SlowSpeed, 0f), new RouteStep(0f, SlowSpeed, 2f)];
    }

    /// <summary>
    /// The sweeper taking over with the maze at <paramref name="from"/> degrees: rocks ±30° a few times, turns a slow 360° clockwise and
    /// the same back, then rocks again. The rocking walks balls along corridors that need one tilt and then the
    /// other (a zigzag never drains on a full turn alone, which carries every ball round and back); the full
    /// turns tip balls out of pockets that only open upside down.
    /// </summary>
    public static RouteStep[] Sweeper(float from = 0f)
    {
        // Rock about the upright pose nearest where the maze was left, as a player straightening it would.
        float upright = 360f * MathF.Round(from / 360f);
        var steps = new List<RouteStep>();
        Rock(steps, upright, 1, RockHold);
        steps.Add(new RouteStep(upright + 360f, SlowSpeed, 0f));
        steps.Add(new RouteStep(upright, SlowSpeed, 0f));
        // The turns leave balls anywhere along the path, so the rocking after them holds long enough for a
        // ball to cross the longest corridor before the other tilt pulls it back.
        Rock(steps, upright, 2, RockHold * 2f);
        steps.Add(new RouteStep(upright, RockSpeed, 1f));
        return [.. steps];
    }

    private static void Rock(List<RouteStep> steps, float upright, int times, float hold)
    {
        for (int i = 0; i < times; i++)
        {
            steps.Add(new RouteStep(upright + RockAngle, RockSpeed, hold));
            steps.Add(new RouteStep(upright - RockAngle, RockSpeed, hold));
        }
    }

    /// <summary>Seconds a route takes: every turn at its speed plus every hold.</summary>
    public static double Duration(IReadOnlyList<RouteStep> steps)
    {
        double t = 0;
        float angle = 0;
        foreach (var s in steps)
        {
            t += Math.Abs(s.Angle - angle) / s.Speed + s.Hold;
            angle = s.Angle;
        }
        return t;
    }

    /// <summary>
    /// The first <paramref name="seconds"/> of a route: whole steps up to there, then the step under way cut
    /// short (a turn stops part way, a hold ends early). <paramref name="angle"/> is where the maze is left.
    /// </summary>
    public static RouteStep[] Cut(IReadOnlyList<RouteStep> steps, double seconds, out float angle)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var result = new List<RouteStep>();
        angle = 0;
        double t = 0;
        foreach (var s in steps)
        {
            double turn = Math.Abs(s.Angle - angle) / s.Speed;
            if (t + turn >= seconds)
            {
                float part = turn <= 0 ? 1f : (float)((seconds - t) / turn);
                float reached = angle + (s.Angle - angle) * part;
                if (reached != angle) result.Add(new RouteStep(reached, s.Speed, 0f));
                angle = reached;
                return [.. result];
            }
            t += turn;
            if (t + s.Hold >= seconds)
            {
                result.Add(s with { Hold = (float)(seconds - t) });
                angle = s.Angle;
                return [.. result];
            }
            t += s.Hold;
            result.Add(s);
            angle = s.Angle;
        }
        return [.. result];
    }

    /// <summary>The sweeper taking over from a route cut after <paramref name="seconds"/>: a mid-run state.</summary>
    public static RouteStep[] SweepFrom(IReadOnlyList<RouteStep> steps, double seconds)
    {
        var head = Cut(steps, seconds, out float angle);
        return [.. head, .. Sweeper(angle)];
    }
}

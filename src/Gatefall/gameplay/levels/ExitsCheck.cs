using System.Numerics;

namespace Gatefall.Gameplay.Levels;

/// <summary>One drop of the start balls out of one exit with the maze held at one angle.</summary>
/// <param name="Exit">The exit's number (its object "Exit n"), from 1.</param>
/// <param name="Angle">The maze's angle, degrees clockwise from its start pose.</param>
/// <param name="Dropped">Balls that left the maze through an exit.</param>
/// <param name="Lost">Of those, balls that never reached the bucket: they fell past the funnel.</param>
public sealed record ExitDrop(int Exit, float Angle, int Dropped, int Lost)
{
    public double LossShare => Dropped == 0 ? 0 : (double)Lost / Dropped;
}

/// <summary>
/// Whether the funnel catches what leaves the maze at every angle: for each exit and each 45° pose in which that exit
/// faces downwards, the maze turns there and holds still, the start balls are set down inside the exit's mouth and
/// fall out, and every ball that leaves the maze is followed until it touches the bucket or is lost below the funnel.
/// </summary>
/// <remarks>Main thread for the caller; the drops go side by side (<see cref="ParallelRuns"/>).</remarks>
public static class ExitsCheck
{
    /// <summary>The most a drop may lose past the funnel.</summary>
    public const double MaxLoss = 0.02;
    /// <summary>An exit takes part at an angle when its outward direction points at least this much downwards (about 70° from straight down).</summary>
    public const float FacingDown = 0.3f;
    public const float TurnSpeed = 90f, DropSeconds = 6f;

    /// <summary>0°, 45°, ... 315°, written as turns of at most 180° from the start pose.</summary>
    public static IReadOnlyList<float> Angles { get; } = [0, 45, 90, 135, 180, -135, -90, -45];

    public static List<ExitDrop> Run(int level, int jobs = 0)
    {
        var source = ReferenceRoute.SourceFor(level, out var error) ?? throw new ArgumentException(error, nameof(level));
        var grid = LevelGrid.Parse(source);
        var blocks = grid.ExitBlocks();
        var work = new List<(int Exit, float Angle)>();
        for (int i = 0; i < blocks.Count; i++)
        {
            var o = grid.OutwardOf(blocks[i]);
            foreach (float a in Angles)
                if (Facing(o, a) >= FacingDown) work.Add((i + 1, a));
        }
        return [.. ParallelRuns.Map(work, w => Drop(level, w.Exit, w.Angle), jobs)];
    }

    /// <summary>How far an exit whose outward direction in the maze is <paramref name="outward"/> points down once the
    /// maze has turned <paramref name="angle"/> degrees clockwise: 1 straight down, 0 sideways, negative upwards.</summary>
    public static float Facing(Vector2 outward, float angle)
    {
        // A clockwise turn on screen is a negative rotation about the axis towards the viewer.
        float r = -angle * MathF.PI / 180f;
        float y = outward.X * MathF.Sin(r) + outward.Y * MathF.Cos(r);
        return -y;
    }

    public static ExitDrop Drop(int level, int exit, float angle)
    {
        var route = new[] { new RouteStep(angle, TurnSpeed, DropSeconds + 4f) };
        var script = ReferenceRoute.Build(level, route, out var error) ?? throw new InvalidOperationException(error);
        double settle = new RouteCompileOptions().StartTime + Math.Abs(angle) / TurnSpeed + 0.5;
        int liveFrames = 0;
        bool dropped = false;
        var left = new HashSet<Ball>();
        var caught = new HashSet<Ball>();
        LevelRun.Run(new LevelRunOptions
        {
            PhysicsThreads = 1, Level = level, Route = script, Seed = 1, JitterBalls = 0f,
            MaxSeconds = (float)(settle + DropSeconds + 3), SettleSeconds = 4f,
            Observe = lv =>
            {
                liveFrames++;
                if (!dropped && liveFrames * LevelRun.FrameSeconds >= settle)
                {
                    dropped = true;
                    SetDownInMouth(lv, exit);
                }
                if (!dropped) return;
                foreach (var ball in lv.GetComponentsInChildren<Ball>())
                {
                    // Leaving an exit makes a ball heavy; a ball counted some other way (one set down just outside
                    // the mouth and only reaching the guide) is not what this check follows.
                    if (!ball.IS && ball.rigi is { } body && body.mass == Ball.ExitMass) left.Add(ball);
                    if (!ball.isfirst) caught.Add(ball);
                }
            },
        });
        return new ExitDrop(exit, angle, left.Count, left.Count(b => !caught.Contains(b)));
    }

    /// <summary>Room each ball is given in the mouth: a little more than the largest ball, so none starts pressed into another.</summary>
    public const float Spacing = 0.28f;

    // As many start balls as fit go into the exit's mouth at rest, in two rows across its width; the rest stay where
    // they are (and are followed too if they leave the maze).
    private static void SetDownInMouth(Level lv, int exit)
    {
        var maze = lv.Transform.Find(LevelComponentNames.Maze);
        var mouth = maze?.Find("Exit " + exit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (maze is null || mouth is null || lv.ballPar is null) return;
        var balls = lv.ballPar.Children.Select(c => c.GameObject.GetComponent<Ball>()).OfType<Ball>().ToList();
        var size = mouth.LocalScale;
        bool across = size.X >= size.Y; // a wide, flat mouth lies in a floor or ceiling
        float span = MathF.Max(0f, (across ? size.X : size.Y) - 0.3f);
        int perRow = (int)MathF.Floor(span / Spacing) + 1;
        for (int i = 0; i < balls.Count && i < 2 * perRow; i++)
        {
            int row = i / perRow, k = i % perRow;
            float t = perRow == 1 ? 0f : k * span / (perRow - 1) - span / 2;
            float lift = row == 0 ? -Spacing / 2 : Spacing / 2;
            var local = mouth.LocalPosition + (across ? new Vector3(t, lift, 0f) : new Vector3(lift, t, 0f));
            balls[i].Transform.Position = maze.TransformPoint(local);
            if (balls[i].rigi is { } body) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
        }
    }
}

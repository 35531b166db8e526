using System.Numerics;
using Gatefall.Platform.Physics;

namespace Gatefall.Platform.Tests.Support;

/// <summary>A closed maze turning back and forth (angle = 1.5 · sin(2t): up to 3 rad/s) with balls inside.</summary>
internal sealed class PhysicsMazeFixture : IDisposable
{
    public const float Half = 2f, Depth = 0.5f, Thickness = 0.3f, Radius = 0.1f;
    public readonly PhysicsScene Scene;
    public readonly GameObject Maze;
    public readonly List<Rigidbody> Balls = new();

    /// <param name="mazeIsOneBody">Give the maze's root a kinematic body, so its walls become shapes of one body
    /// (as levels build a maze) instead of a static body each.</param>
    public PhysicsMazeFixture(int balls, int threads = 0, bool mazeIsOneBody = false)
    {
        Scene = new PhysicsScene(threads);
        Maze = Scene.Maze(Half, Depth, Thickness);
        if (mazeIsOneBody)
        {
            var body = Maze.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
        }
        Maze.AddComponent<PhysicsTurner>();
        const float spacing = 0.21f;
        for (float z = -0.12f; z <= 0.13f && Balls.Count < balls; z += 0.24f)
            for (float y = -Half + spacing; y < Half - Radius && Balls.Count < balls; y += spacing)
                for (float x = -Half + spacing; x < Half - Radius && Balls.Count < balls; x += spacing)
                {
                    if (MathF.Abs(y) < Thickness / 2 + Radius + 0.02f && x < Half / 3f + 0.2f) continue; // the shelf
                    Balls.Add(Scene.Ball(new Vector3(x, y, z), Radius, name: $"Ball{Balls.Count}"));
                }
        if (Balls.Count < balls) throw new InvalidOperationException($"Only {Balls.Count} balls fit.");
    }

    /// <summary>Balls whose centre is outside the maze's inner volume (in the maze's frame).</summary>
    public int Escaped()
    {
        int n = 0;
        foreach (var b in Balls)
        {
            var local = Maze.Transform.InverseTransformPoint(b.Transform.Position);
            if (MathF.Abs(local.X) > Half || MathF.Abs(local.Y) > Half || MathF.Abs(local.Z) > Depth / 2) n++;
        }
        return n;
    }

    public void Dispose() => Scene.Dispose();
}

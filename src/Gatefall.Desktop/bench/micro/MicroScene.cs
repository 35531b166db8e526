using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Desktop.Bench.Micro;

/// <summary>A runtime with a single-threaded physics world, for the micro-benchmarks that step physics; and a
/// temporary folder for those that write files. Main thread; disposed by the benchmark's cleanup.</summary>
public sealed class MicroScene : IDisposable
{
    public readonly Runtime Runtime = new(new ManualClock());
    public readonly PhysicsWorld World;

    public MicroScene()
    {
        Runtime.MakeCurrent();
        World = PhysicsWorld.For(Runtime);
        World.ThreadCount = 1;
    }

    /// <summary>A ball of diameter 0.2 tagged "Ball" at <paramref name="position"/>.</summary>
    public static Rigidbody Ball(string name, Vector3 position)
    {
        var b = new GameObject(name) { Tag = "Ball" };
        b.Transform.Position = position;
        b.Transform.LocalScale = new Vector3(0.2f);
        b.AddComponent<SphereCollider>();
        return b.AddComponent<Rigidbody>();
    }

    /// <summary>Steps once with this scene's runtime current (the benchmark thread may not have it).</summary>
    public void Step()
    {
        Runtime.MakeCurrent();
        World.Step(0.02f);
    }

    public static string TempFolder() => Directory.CreateTempSubdirectory("gatefall-micro-").FullName;

    public void Dispose() => Runtime.Dispose();
}

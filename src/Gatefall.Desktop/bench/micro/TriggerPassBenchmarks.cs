using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Desktop.Bench.Micro;

/// <summary>One physics step over balls at rest (kinematic, so the solver has nothing to do) with and without 20
/// trigger volumes among them: the difference is the trigger pass.</summary>
[MemoryDiagnoser]
public class TriggerPassBenchmarks
{
    private MicroScene _scene = null!;

    [Params(500, 2000)] public int Balls;
    [Params(0, 20)] public int Triggers;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new MicroScene();
        int side = (int)MathF.Ceiling(MathF.Sqrt(Balls));
        for (int i = 0; i < Balls; i++) MicroScene.Ball("Ball", new Vector3((i % side) * 0.25f, (i / side) * 0.25f, 0f)).isKinematic = true;
        float span = side * 0.25f;
        for (int t = 0; t < Triggers; t++)
        {
            var g = new GameObject("Gate");
            g.Transform.Position = new Vector3((t % 5 + 0.5f) * span / 5f, (t / 5 + 0.5f) * span / 4f, 0f);
            var box = g.AddComponent<BoxCollider>();
            box.size = new Vector3(0.6f, 0.05f, 0.5f);
            box.isTrigger = true;
        }
        _scene.Step();
    }

    [Benchmark]
    public void Step() => _scene.Step();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

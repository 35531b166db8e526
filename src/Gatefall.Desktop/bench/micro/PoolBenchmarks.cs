using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Desktop.Bench.Micro;

/// <summary>The ball pool: park a ball (it leaves the simulation) and take it back (it rejoins), as a dividing gate
/// and a multiplying gate do, with the physics step after it that rebuilds the body.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private GameObject[] _balls = [];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock());
        _runtime.MakeCurrent();
        _world = PhysicsWorld.For(_runtime);
        _world.ThreadCount = 1;
        _balls = new GameObject[64];
        for (int i = 0; i < _balls.Length; i++)
        {
            var b = new GameObject(MathTri.PoolKey) { Tag = "Ball" };
            b.Transform.Position = new Vector3(i * 0.3f, 0f, 0f);
            b.Transform.LocalScale = new Vector3(0.2f);
            b.AddComponent<SphereCollider>();
            b.AddComponent<Rigidbody>().useGravity = false;
            _balls[i] = b;
        }
        _world.Step(0.02f);
    }

    /// <summary>One park and one take of the same ball, without a step between.</summary>
    [Benchmark]
    public GameObject? ParkAndTake()
    {
        _runtime.MakeCurrent();
        var pool = DuiXiangChi.Instance;
        pool.PutInPool(_balls[0]);
        return pool.GetInPool(MathTri.PoolKey);
    }

    /// <summary>16 balls parked and taken back, then the step that puts their bodies back into the simulation.</summary>
    [Benchmark]
    public void SixteenCyclesAndStep()
    {
        _runtime.MakeCurrent();
        var pool = DuiXiangChi.Instance;
        for (int i = 0; i < 16; i++) pool.PutInPool(_balls[i]);
        for (int i = 0; i < 16; i++) pool.GetInPool(MathTri.PoolKey);
        _world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}

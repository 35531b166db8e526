using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gatefall.Gameplay;
using Gatefall.Platform;

namespace Gatefall.Desktop.Bench.Micro;

/// <summary>The ball pool: park a ball (it leaves the simulation) and take it back (it rejoins), as a dividing gate
/// and a multiplying gate do, with the physics step after it that rebuilds the body.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private MicroScene _scene = null!;
    private GameObject[] _balls = [];

    [GlobalSetup]
    public void Setup()
    {
        _scene = new MicroScene();
        _balls = new GameObject[64];
        for (int i = 0; i < _balls.Length; i++)
        {
            var rb = MicroScene.Ball(MathTri.PoolKey, new Vector3(i * 0.3f, 0f, 0f));
            rb.useGravity = false;
            _balls[i] = rb.GameObject;
        }
        _scene.Step();
    }

    /// <summary>One park and one take of the same ball, without a step between.</summary>
    [Benchmark]
    public GameObject? ParkAndTake()
    {
        _scene.Runtime.MakeCurrent();
        var pool = DuiXiangChi.Instance;
        pool.PutInPool(_balls[0]);
        return pool.GetInPool(MathTri.PoolKey);
    }

    /// <summary>16 balls parked and taken back, then the step that puts their bodies back into the simulation.</summary>
    [Benchmark]
    public void SixteenCyclesAndStep()
    {
        _scene.Runtime.MakeCurrent();
        var pool = DuiXiangChi.Instance;
        for (int i = 0; i < 16; i++) pool.PutInPool(_balls[i]);
        for (int i = 0; i < 16; i++) pool.GetInPool(MathTri.PoolKey);
        _scene.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

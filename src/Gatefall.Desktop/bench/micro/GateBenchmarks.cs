using BenchmarkDotNet.Attributes;
using Gatefall.Gameplay;

namespace Gatefall.Desktop.Bench.Micro;

/// <summary>What a gate works out for each entering ball before it touches the scene: whether the ball has passed
/// this gate already (its list of gate tags), the dividing gate's count, and a multiplying gate's label and colour.</summary>
[MemoryDiagnoser]
public class GateBenchmarks
{
    private readonly List<int> _passed = [3, 7, 12];
    private int _divCount;

    [Benchmark]
    public bool AlreadyPassed() => _passed.Contains(12);

    [Benchmark]
    public bool DivideTakesThisBall() => ++_divCount % 3 == 0;

    [Benchmark]
    public string MultiplyLabel() => MathTri.MulLabel(_divCount++ & 7);

    [Benchmark]
    public int MultiplyColour() => MathTri.MaterialIndexFor(_divCount++ & 7);
}

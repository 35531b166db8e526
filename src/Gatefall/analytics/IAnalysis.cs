namespace Gatefall.Analytics;

/// <summary>An analytics module <see cref="Analysis"/> starts.</summary>
/// <remarks>Main thread; <see cref="Init"/> must not throw (a module reports its own failures).</remarks>
public interface IAnalysis
{
    void Init();
}

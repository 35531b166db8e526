using Gatefall.Framework;

namespace Gatefall.Analytics;

/// <summary>Starts the analytics modules (<see cref="FBWrapper"/>) when created, then marks analytics as started
/// (<see cref="Game.IsAnalysisInited"/>) whether or not a module has finished its own start-up.</summary>
/// <remarks>One per run, on an object that survives scene loads; a later duplicate removes itself. Main thread only.</remarks>
public sealed class Analysis : SingletonBehaviour<Analysis>
{
    public readonly List<IAnalysis> list = new();

    protected override void OnSingletonAwake() => Init();

    public void Init()
    {
        list.Add(new FBWrapper());
        foreach (var module in list) module.Init();
        Game.IsAnalysisInited = true;
    }
}

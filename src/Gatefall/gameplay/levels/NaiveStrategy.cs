namespace Gatefall.Gameplay.Levels;

/// <summary>One way a player who has not read the level might play it: a name for the report and the route.</summary>
/// <param name="Name">Short and readable in a table line ("rock ±40° 2.5 s, right first").</param>
/// <param name="Steps">The route; empty plays without any input.</param>
public sealed record NaiveStrategy(string Name, IReadOnlyList<RouteStep> Steps);

/// <summary>One naive strategy played on one seed.</summary>
public sealed record NaiveRun(NaiveStrategy Strategy, int Seed, LevelRunResult Result)
{
    public bool Passed => LevelChecklist.Passed(Result);
}

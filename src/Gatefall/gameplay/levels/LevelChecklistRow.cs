namespace Gatefall.Gameplay.Levels;

/// <summary>Everything the ship checklist played on one level, and what it found wrong.</summary>
/// <param name="Level">The level number, from 1.</param>
/// <param name="Name">The level's template name.</param>
/// <param name="Start">Balls the level starts with.</param>
/// <param name="Need">The level's requirement.</param>
/// <param name="Bound">The explosion bound B (<see cref="LevelValidator.Bound(LevelSource)"/>).</param>
/// <param name="Reference">The reference route on seeds 1..K.</param>
/// <param name="Expert">The expert route on seeds 1..K; empty when the level has none.</param>
/// <param name="Naive">Naive play (from level 9 on, breathers aside): every <see cref="NaivePlay"/> strategy on a few seeds.</param>
/// <param name="Sweeps">The sweeper from the start, then from mid-run states of the reference route.</param>
/// <param name="Idle">Five seconds with no input.</param>
/// <param name="IdleChains">Chains that counted a ball or broke during <paramref name="Idle"/>.</param>
/// <param name="Faults">Route and loading faults met while playing (a route that cannot be placed), and a maze
/// outline shared with another level.</param>
/// <param name="Exits">The start balls dropped out of every exit at every 45° pose it faces down in; null when not played.</param>
public sealed record LevelChecklistRow(
    int Level, string Name, int Start, int Need, double Bound,
    IReadOnlyList<LevelRunResult> Reference, IReadOnlyList<LevelRunResult> Expert,
    IReadOnlyList<NaiveRun> Naive, IReadOnlyList<LevelRunResult> Sweeps,
    LevelRunResult? Idle, int IdleChains, IReadOnlyList<string> Faults, IReadOnlyList<ExitDrop>? Exits = null)
{
    public IReadOnlyList<string> Problems => LevelChecklist.Evaluate(this);
    public bool Ok => Problems.Count == 0;

    public IEnumerable<LevelRunResult> AllRuns =>
        Reference.Concat(Expert).Concat(Naive.Select(n => n.Result)).Concat(Sweeps).Concat(Idle is null ? [] : [Idle]);

    public int PeakBalls => AllRuns.Select(r => r.PeakBalls).DefaultIfEmpty(0).Max();
}

using System.Globalization;
using Gatefall.Platform;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// `levels hash`: plays levels' own routes (reference and expert) on several seeds with every physics step hashed
/// (<see cref="LevelRunOptions.HashPhysics"/>), one line per run and one hash over them all. Two builds or settings
/// that print the same lines simulate those runs bit for bit alike; a change that should leave trajectories alone
/// (a faster broad phase, a cheaper guard) is checked by running this before and after it.
/// </summary>
/// <remarks>Main thread; the runs go side by side, each on a runtime of its own stepping physics on its own thread
/// (<see cref="ParallelRuns"/>), which deterministic solving makes the same bits as the game's threads.</remarks>
public static class LevelHashes
{
    /// <summary>One run to hash: a level's reference or expert route on a seed.</summary>
    public readonly record struct Plan(int Level, bool Expert, int Seed);

    /// <summary>A hashed run.</summary>
    public sealed record Run(Plan Plan, LevelRunResult Result);

    /// <summary>The line `play --headless --physics-hash` prints.</summary>
    public static string Line((ulong Hash, long Steps) hash) =>
        string.Create(CultureInfo.InvariantCulture, $"physics hash {hash.Hash:X16} over {hash.Steps} steps");

    /// <summary>Plays every plan, at most <paramref name="jobs"/> at once; null with <paramref name="error"/> when a
    /// level has no such route.</summary>
    public static IReadOnlyList<Run>? Play(IReadOnlyList<Plan> plans, int jobs, out string error)
    {
        error = "";
        // Routes are placed from one dry boot per level, made here before the runs start side by side.
        var routes = new Platform.Input.InputScript[plans.Count];
        for (int i = 0; i < plans.Count; i++)
        {
            var p = plans[i];
            if (ReferenceRoute.Build(p.Level, p.Seed, p.Expert, out error) is not { } route) return null;
            routes[i] = route;
        }
        return ParallelRuns.Map(Enumerable.Range(0, plans.Count).ToList(), i => new Run(plans[i], LevelRun.Run(new LevelRunOptions
        {
            Level = plans[i].Level,
            Route = routes[i],
            Seed = plans[i].Seed,
            PhysicsThreads = 1,
            HashPhysics = true,
        })), jobs);
    }

    /// <summary>Every level of <paramref name="levels"/> on its reference and/or expert route, seeds 1..<paramref name="seeds"/>;
    /// a level without an expert route (the first ones) plays its reference only. Null with <paramref name="error"/>
    /// for a level not in the table.</summary>
    public static List<Plan>? Plans(IEnumerable<int> levels, int seeds, bool reference, bool expert, out string error)
    {
        var list = new List<Plan>();
        foreach (int level in levels)
        {
            if (ReferenceRoute.SourceFor(level, out error) is not { } source) return null;
            for (int s = 1; reference && s <= seeds; s++) list.Add(new Plan(level, false, s));
            for (int s = 1; expert && source.Expert is { Length: > 0 } && s <= seeds; s++) list.Add(new Plan(level, true, s));
        }
        error = "";
        return list;
    }

    /// <summary>"level 4 expert seed 2: success 31 of 25, physics hash 0123456789ABCDEF over 3120 steps".</summary>
    public static string Line(Run run)
    {
        var r = run.Result;
        var hash = r.PhysicsHash is { } h ? Line(h) : "no physics hash";
        return string.Create(CultureInfo.InvariantCulture,
            $"level {run.Plan.Level} {(run.Plan.Expert ? "expert" : "reference")} seed {run.Plan.Seed}: {r.Verdict} {r.Bucket} of {r.Need}, {hash}");
    }

    /// <summary>One hash over all runs' hashes, in plan order.</summary>
    public static ulong Combined(IEnumerable<Run> runs)
    {
        var h = new WordHash();
        foreach (var run in runs)
        {
            var (hash, steps) = run.Result.PhysicsHash ?? (0UL, 0L);
            h.Add(hash).Add((ulong)steps);
        }
        return h.Value;
    }
}

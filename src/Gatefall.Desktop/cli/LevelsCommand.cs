/*
 * Builds the command tree for level tooling: subcommands that check levels, search routes, write
 * expanded templates, export one route as an input script and hash physics runs. Build only
 * declares options and attaches actions; loading and playing start when the parser invokes the
 * chosen action. Each action reads its values through the same option objects, hands the work to
 * the level classes and turns their rows or errors into console lines and an exit code. Actions
 * that check their arguments return 2 for bad ones, while 1 means the work itself failed and 0
 * that it succeeded.
 */
using System.CommandLine;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform.Content;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall levels check [--seeds K] [--level N ...] [--expert] [--naive-seeds S] [--jobs J] [--strict [--mid-states M]]`:
/// validates every level, plays its reference route on K seeds and every naive strategy on S seeds (from level 9,
/// breathers aside), printing one table line per level; exit code 1 when any level fails on any seed or yields to
/// naive play; --strict plays the ship checklist instead (<see cref="LevelChecklist"/>).
/// `gatefall levels solve LEVEL... | --all [--budget S] [--seeds N]` searches routes on the headless game (<see cref="RouteSolver"/>).
/// `gatefall levels build --out DIR` writes the expanded templates and the table for reading.
/// `gatefall levels hash [--seeds K] [--level N ...] [--routes reference|expert|both] [--jobs J]` hashes every physics
/// step of the levels' own routes (<see cref="LevelHashes"/>).
/// </summary>
public sealed class LevelsCommand : ICliCommand
{
    public int Order => 160;

    /// <summary>
    /// Options are locals captured by the action lambdas, and the option object itself is the key
    /// its value is read by. An option therefore has to be added to each subcommand whose action
    /// reads it. Some objects are shared: jobs by check, solve and hash, only by check and hash,
    /// expert by check and route. Changing a default or description on one of these changes it for
    /// every subcommand that carries it.
    /// </summary>
    public Command Build()
    {
        var levels = new Command("levels", "Check and build the shipped levels.");

        var seeds = new Option<int>("--seeds") { Description = "Seeds per level (each shakes the start balls and the route).", DefaultValueFactory = _ => LevelsCheck.DefaultSeeds };
        // Several numbers may follow one token, so "--level 3 5" and "--level 3 --level 5" both
        // give 3 and 5.
        var only = new Option<int[]>("--level") { Description = "Check only these levels (repeatable).", AllowMultipleArgumentsPerToken = true };
        var expert = new Option<bool>("--expert") { Description = "Play the expert routes instead of the reference routes." };
        var strict = new Option<bool>("--strict") { Description = "Play the ship checklist: reference spread against the need, expert three stars, naive play, the sweeper, the ball bound, rest before input." };
        var midStates = new Option<int>("--mid-states") { Description = "With --strict: mid-run states the sweeper starts from.", DefaultValueFactory = _ => LevelChecklist.DefaultMidStates };
        var naiveSeeds = new Option<int>("--naive-seeds") { Description = "Seeds each naive strategy (no input, holding a tilt, rocking, spinning) is played on, from level 9 on; 0 leaves them out.", DefaultValueFactory = _ => NaivePlay.DefaultSeeds };
        var jobs = new Option<int>("--jobs") { Description = "Runs played side by side (default: one per core).", DefaultValueFactory = _ => ParallelRuns.DefaultJobs };
        var check = new Command("check", "Validate every level, play its reference route on several seeds and check that naive play fails it from level 9 on.");
        check.Options.Add(naiveSeeds);
        check.Options.Add(jobs);
        check.Options.Add(seeds);
        check.Options.Add(only);
        check.Options.Add(expert);
        check.Options.Add(strict);
        check.Options.Add(midStates);
        check.SetAction(parse =>
        {
            int k = parse.GetValue(seeds);
            if (k < 1)
            {
                Console.Error.WriteLine("--seeds must be at least 1.");
                return 2;
            }
            // An absent or empty --level becomes null, which stands for no filter, so the run
            // covers the whole table.
            var filter = parse.GetValue(only) is { Length: > 0 } l ? l : null;
            int ns = parse.GetValue(naiveSeeds), j = parse.GetValue(jobs);
            if (ns < 0 || j < 1)
            {
                Console.Error.WriteLine("--naive-seeds must not be negative and --jobs must be at least 1.");
                return 2;
            }
            // The checklist replaces the plain check and returns from inside this branch, so
            // --expert is not read here and no speed line is printed. In turn, --mid-states is
            // validated and used only here.
            if (parse.GetValue(strict))
            {
                int m = parse.GetValue(midStates);
                if (m < 0)
                {
                    Console.Error.WriteLine("--mid-states must not be negative.");
                    return 2;
                }
                var list = LevelChecklist.Run(k, m, Console.Out, filter, ns, j);
                int bad = list.Count(r => !r.Ok);
                Console.WriteLine(bad == 0 ? $"all {list.Count} levels pass the checklist on {k} seeds" : $"{bad} of {list.Count} levels fail the checklist");
                return bad == 0 ? 0 : 1;
            }
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The processor time is a running total for the whole process, so a reading from
            // before the run is kept and subtracted afterwards to leave only what the check used.
            var cpu = Environment.CpuUsage.TotalTime;
            var rows = LevelsCheck.Run(k, Console.Out, filter, parse.GetValue(expert), naiveSeeds: ns, jobs: j);
            int failed = rows.Count(r => !r.Ok);
            Console.WriteLine(failed == 0 ? $"all {rows.Count} levels pass on {k} seeds" : $"{failed} of {rows.Count} levels fail");
            // On the error stream, so the table and the verdict stay the same from run to run.
            Console.Error.WriteLine(CheckSpeed(rows, watch.Elapsed, Environment.CpuUsage.TotalTime - cpu, j));
            return failed == 0 ? 0 : 1;
        });
        levels.Subcommands.Add(check);

        var solveLevels = new Argument<int[]>("LEVEL") { Description = "Level numbers to solve (from 1); none with --all.", Arity = ArgumentArity.ZeroOrMore };
        var all = new Option<bool>("--all") { Description = "Solve every level in the table." };
        // The default is read from a fresh SolverOptions, so the command line and the solver
        // cannot drift apart; the solver's --seeds does the same.
        var budget = new Option<double>("--budget") { Description = "Seconds of search per level.", DefaultValueFactory = _ => new SolverOptions().BudgetSeconds };
        var solveSeeds = new Option<int>("--seeds") { Description = "Seeds the best routes are checked on.", DefaultValueFactory = _ => new SolverOptions().Seeds };
        var searchSeed = new Option<int>("--search-seed") { Description = "Seed of the search's own random draws.", DefaultValueFactory = _ => 1 };
        var solve = new Command("solve", "Search turn sequences on the headless game for the route that lands the most balls, and compare it with the level's own best route.");
        solve.Arguments.Add(solveLevels);
        solve.Options.Add(all);
        solve.Options.Add(budget);
        solve.Options.Add(solveSeeds);
        solve.Options.Add(searchSeed);
        solve.Options.Add(jobs);
        solve.SetAction(parse =>
        {
            var list = parse.GetValue(solveLevels) ?? [];
            if (parse.GetValue(all))
            {
                // With --all the table decides the list and any levels named on the command line
                // are dropped. Levels are numbered from 1, so a table of 40 entries gives 1 to 40;
                // a table that fails to load counts as 0 entries and ends in the argument error
                // below.
                var table = Platform.Content.Resources.Load<Gameplay.LevelTable_LevelDatas>(Gameplay.LevelTable_LevelDatas.Path);
                list = Enumerable.Range(1, table?.LevelDatas.Count ?? 0).ToArray();
            }
            double b = parse.GetValue(budget);
            int n = parse.GetValue(solveSeeds), j = parse.GetValue(jobs);
            // Written as !(b > 0) rather than b <= 0 so that NaN, which fails every comparison, is
            // refused too.
            if (list.Length == 0 || !(b > 0) || n < 1 || j < 1)
            {
                Console.Error.WriteLine("Name a level (or --all); --budget must be positive, --seeds and --jobs at least 1.");
                return 2;
            }
            Console.WriteLine(RouteSolver.Header);
            int bad = 0;
            foreach (int lv in list)
            {
                // Looked up before the search, so a level without a source fails at once instead
                // of after its time budget. The first such level ends the whole command with 1;
                // lines already printed for earlier levels stay, but no summary follows.
                var src = ReferenceRoute.SourceFor(lv, out var error);
                if (src is null) { Console.Error.WriteLine(error); return 1; }
                var r = RouteSolver.Solve(lv, new SolverOptions { BudgetSeconds = b, Seeds = n, Jobs = j, SearchSeed = parse.GetValue(searchSeed) });
                Console.WriteLine(RouteSolver.Line(r, src.Name));
                // The next search can take its full budget, so the finished level's line is pushed
                // out first.
                Console.Out.Flush();
                // A level counts once even if both conditions hold. With 5 runs, 4 passes make it
                // bad; 5 passes still do when the found route beats the level's own, since that
                // means the authored route is no longer the best known.
                if (r.Passes < r.Runs.Count || r.BeatsOwnRoute) bad++;
            }
            Console.WriteLine(bad == 0 ? $"a passing route on every seed for all {list.Length} levels, none beating the level's own best by more than 10%"
                : $"{bad} of {list.Length} levels: no route passing every seed, or one beating the level's own best by more than 10%");
            return bad == 0 ? 0 : 1;
        });
        levels.Subcommands.Add(solve);

        var outDir = new Option<DirectoryInfo>("--out") { Description = "Folder to write Level/*.json and the table into.", Required = true };
        var build = new Command("build", "Expand every level description into its template (for reading; the game expands them when it loads).");
        build.Options.Add(outDir);
        build.SetAction(parse =>
        {
            var sources = LevelLibrary.LoadSources(Path.Combine(ResourceStore.DefaultFolder, LevelLibrary.SourceFolder));
            var issues = LevelLibrary.WriteAll(sources, parse.GetValue(outDir)!.FullName);
            foreach (var i in issues) Console.WriteLine(i);
            // Every issue is printed, but only those of Error severity turn the exit code to 1.
            bool bad = issues.Any(i => i.Severity == LevelIssueSeverity.Error);
            Console.WriteLine(bad ? "not written: fix the errors" : $"{sources.Count} levels written");
            return bad ? 1 : 0;
        });
        levels.Subcommands.Add(build);

        // Unlike the repeatable --level of check and hash, this one takes a single required
        // number, because one script file holds the route of one level.
        var level = new Option<int>("--level") { Description = "Level number, from 1.", Required = true };
        var seed = new Option<int>("--seed") { Description = "Seed that shakes the route (0: as authored).", DefaultValueFactory = _ => 1 };
        var routeOut = new Option<FileInfo>("--out") { Description = "Input script file to write.", Required = true };
        var route = new Command("route", "Write a level's reference (or --expert) route as an input script, for screenshot --input or play --route FILE.");
        route.Options.Add(level);
        route.Options.Add(seed);
        route.Options.Add(expert);
        route.Options.Add(routeOut);
        route.SetAction(parse =>
        {
            // A null script comes with its reason in error, and the command then returns before
            // touching the output file.
            var script = ReferenceRoute.Build(parse.GetValue(level), parse.GetValue(seed), parse.GetValue(expert), out var error);
            if (script is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            script.Save(parse.GetValue(routeOut)!.FullName);
            return 0;
        });
        levels.Subcommands.Add(route);
        levels.Subcommands.Add(HashCommand(only, jobs));
        return levels;
    }

    // `levels hash`: every physics step of the levels' own routes, hashed, to show a change leaves trajectories alone.
    private static Command HashCommand(Option<int[]> only, Option<int> jobs)
    {
        var seeds = new Option<int>("--seeds") { Description = "Seeds per level and route (1..K).", DefaultValueFactory = _ => 2 };
        var routes = new Option<string>("--routes") { Description = "reference, expert or both.", DefaultValueFactory = _ => "both" };
        var hash = new Command("hash", "Play the levels' own routes with every physics step hashed (positions, orientations, velocities): one line per run and one hash over all, to compare builds or settings.");
        hash.Options.Add(seeds);
        hash.Options.Add(routes);
        hash.Options.Add(only);
        hash.Options.Add(jobs);
        hash.SetAction(parse =>
        {
            int k = parse.GetValue(seeds), j = parse.GetValue(jobs);
            var which = parse.GetValue(routes);
            // This must come before the plans are made: they only test which word was not given,
            // so an unknown word would pass both tests and play both routes.
            if (k < 1 || j < 1 || which is not ("reference" or "expert" or "both"))
            {
                Console.Error.WriteLine("--seeds and --jobs must be at least 1; --routes is reference, expert or both.");
                return 2;
            }
            var list = parse.GetValue(only) is { Length: > 0 } l ? l
                : Enumerable.Range(1, Platform.Content.Resources.Load<Gameplay.LevelTable_LevelDatas>(Gameplay.LevelTable_LevelDatas.Path)?.LevelDatas.Count ?? 0).ToArray();
            // The two flags ask for the reference and the expert routes. "expert" gives false and
            // true, "both" gives true and true.
            var plans = LevelHashes.Plans(list, k, which != "expert", which != "reference", out var error);
            // Play is skipped when planning failed, which keeps the planner's message in error;
            // the single null check below then reports either failure.
            var runs = plans is null ? null : LevelHashes.Play(plans, j, out error);
            if (runs is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            foreach (var run in runs) Console.WriteLine(LevelHashes.Line(run));
            // X16 pads with leading zeros to 16 hex digits, so hashes from different runs line up
            // and compare as plain text.
            Console.WriteLine($"all {runs.Count} runs: physics hash {LevelHashes.Combined(runs):X16}");
            return 0;
        });
        return hash;
    }

    /// <summary>The check's own speed: game time played (reference and naive runs) against the wall time it took,
    /// and how many cores it kept busy on average.</summary>
    internal static string CheckSpeed(IReadOnlyList<LevelCheckRow> rows, TimeSpan wall, TimeSpan cpu, int jobs)
    {
        // Rows without naive runs have a null Naive and add 0 for that part.
        double played = rows.Sum(r => r.SimSeconds + (r.Naive?.Sum(n => n.Result.SimSeconds) ?? 0));
        // The floor of one millisecond keeps both divisions below finite. For example, 600 s
        // played in 5 s of wall time prints 120x real time, and 30 s of processor time over the
        // same span prints 6.0 cores busy.
        double seconds = Math.Max(1e-3, wall.TotalSeconds);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"speed: {played:F0} s of game time in {seconds:F1} s: {played / seconds:F0}x real time, {cpu.TotalSeconds / seconds:F1} of {Environment.ProcessorCount} cores busy on average ({jobs} runs side by side)");
    }
}

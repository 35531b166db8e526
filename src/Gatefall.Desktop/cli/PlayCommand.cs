using System.CommandLine;
using Gatefall.Economy;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Content;
using Gatefall.Platform.Input;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall play --headless [--level N] [--levels K] [--route none|reference|expert|FILE] [--seed S] [--max-seconds T] [--data-dir DIR]
/// [--repeat R] [--record-placement FILE [--placement-object PATH]] [--physics-hash]`: plays one level through the real game loop without a window and
/// prints one JSON line with the outcome. --record-placement, an authoring aid, also writes where the children of an
/// object of the level (the start balls by default) are at the end of the run. --physics-hash adds a line with a hash of
/// every physics step of the run (<see cref="LevelHashes"/>).
/// Without --level it plays the level the profile has reached, as the hall's play button does; --level N plays N
/// as a replay from the level list would, so only a pass of the level reached moves progress on. --levels K plays K levels
/// in a row through the success screen's NEXT (the levels after the first are the profile's next ones), printing a line
/// per level; the last line carries the run's ad counts. --repeat R plays the same run R times in the process (a profile
/// on disk goes on from where the run before left it), to tell the runtime's warming up from the game's own cost.
/// </summary>
/// <remarks>
/// Route files are input scripts (press, move and release events per frame, pixels with y up) for the
/// default 540x960 screen, as written by a recorded windowed run. "reference" and "expert" play the
/// level's own route from its description, compiled for that screen and shaken by the seed. Exit code 0 for a success, 1 for a fail or
/// an unfinished run, 2 for bad arguments.
/// </remarks>
public sealed class PlayCommand : ICliCommand
{
    public int Order => 150;

    public Command Build()
    {
        var level = new Option<int?>("--level") { Description = "Level number, from 1; without it, the level the profile has reached." };
        var route = new Option<string>("--route") { Description = "none, reference, expert, or an input script file.", DefaultValueFactory = _ => "none" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random draws and of the small jitter of balls and route.", DefaultValueFactory = _ => 1 };
        var maxSeconds = new Option<float>("--max-seconds") { Description = "Simulated seconds before giving up, per level.", DefaultValueFactory = _ => 90f };
        var levels = new Option<int>("--levels")
        {
            Description = "Play this many levels one after another, going on through the success screen's NEXT (interstitials included); one JSON line per level, the last with the run's ads.",
            DefaultValueFactory = _ => 1,
        };
        var repeat = new Option<int>("--repeat")
        {
            Description = "Play the same run this many times in one process, printing each outcome and speed: the first shows a cold start, the later ones the warm cost.",
            DefaultValueFactory = _ => 1,
        };
        var realTime = new Option<bool>("--realtime") { Description = "Pace the frames to the wall clock, as the window would run them (for tests that stop the game at a moment)." };
        var recordPlacement = new Option<FileInfo?>("--record-placement")
        {
            Description = "Development aid: write where the children of --placement-object are when the run ends (local positions and angles) to this file.",
        };
        var placementObject = new Option<string>("--placement-object")
        {
            Description = "Object of the level whose children --record-placement records, as a path from the level's root.",
            DefaultValueFactory = _ => Gameplay.Levels.LevelComponentNames.Balls,
        };
        var physicsHash = new Option<bool>("--physics-hash")
        {
            Description = "Also print a hash of every physics step's bodies (position, orientation and velocity bits), to compare trajectories between builds or settings.",
        };
        var cmd = new Command("play", "Play one level (or --levels K in a row) headless and print each outcome as one JSON line.");
        cmd.Options.Add(level);
        cmd.Options.Add(route);
        cmd.Options.Add(seed);
        cmd.Options.Add(maxSeconds);
        cmd.Options.Add(realTime);
        cmd.Options.Add(levels);
        cmd.Options.Add(repeat);
        cmd.Options.Add(recordPlacement);
        cmd.Options.Add(placementObject);
        cmd.Options.Add(physicsHash);
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            if (!parse.GetValue(CommonOptions.Headless))
            {
                Console.Error.WriteLine("play runs without a window: pass --headless.");
                return 2;
            }
            int? chosen = parse.GetValue(level);
            var dataDir = parse.GetValue(CommonOptions.DataDir)?.FullName;
            if (chosen is < 1)
            {
                Console.Error.WriteLine("--level must be at least 1.");
                return 2;
            }
            float max = parse.GetValue(maxSeconds);
            if (!(max > 0f))
            {
                Console.Error.WriteLine("--max-seconds must be positive.");
                return 2;
            }
            int count = parse.GetValue(levels);
            if (count < 1)
            {
                Console.Error.WriteLine("--levels must be at least 1.");
                return 2;
            }
            int repeats = parse.GetValue(repeat);
            if (repeats < 1)
            {
                Console.Error.WriteLine("--repeat must be at least 1.");
                return 2;
            }
            var routeName = parse.GetValue(route)!;
            // A level's own route is written for that level, so it needs the number before the run starts.
            int routeLevel = chosen ?? (routeName is "reference" or "expert" ? ProfileLevel(dataDir) : 1);
            if (!TryLoadRoute(routeName, routeLevel, parse.GetValue(seed), out var script, out var error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            if (!Host.HostSettings.TryLoadAdSim(parse.GetValue(CommonOptions.AdSim)?.FullName, out var adSim, out error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            var recording = parse.GetValue(recordPlacement) is { } file ? new PlacementRecording(parse.GetValue(placementObject)!) : null;
            int seedValue = parse.GetValue(seed);
            var options = new LevelRunOptions
            {
                Level = chosen,
                Route = script,
                Levels = count,
                // A level's own route fits only that level; a route file is played for the first level alone.
                RouteFor = routeName is "reference" or "expert"
                    ? n => ReferenceRoute.Build(n, seedValue, routeName == "expert", out _)
                    : null,
                Seed = parse.GetValue(seed),
                MaxSeconds = max,
                DataDir = dataDir,
                RemoteConfigFile = AnalyticsSetup.ResolveRemoteConfigFile(parse.GetValue(CommonOptions.RemoteConfig)?.FullName),
                Country = parse.GetValue(CommonOptions.Country),
                AdNetworks = parse.GetValue(CommonOptions.AdNetworks),
                AdSim = adSim,
                Observe = recording is null ? null : recording.Observe,
                Economy = EconomySummary.Snapshot,
                RealTime = parse.GetValue(realTime),
                HashPhysics = parse.GetValue(physicsHash),
            };
            bool passed = true;
            for (int run = 1; run <= repeats; run++)
            {
                var results = LevelRun.RunLevels(options);
                foreach (var result in results) Console.WriteLine(result.ToJson());
                if (results[^1].PhysicsHash is { } h) Console.WriteLine(LevelHashes.Line(h));
                // On the error stream, so the outcome lines stay the same from run to run.
                Console.Error.WriteLine(PlaySpeed.Line(results, run, repeats, SinceProcessStart()));
                passed &= results.Count == count && results.All(r => r.Verdict == LevelRunResult.Success);
            }
            if (recording is not null && !recording.TryWrite(parse.GetValue(recordPlacement)!.FullName, out var recordError))
            {
                Console.Error.WriteLine(recordError);
                return 2;
            }
            return passed ? 0 : 1;
        });
        return cmd;
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    /// <summary>The level the profile in <paramref name="dataDir"/> has reached; a run without a data folder plays
    /// on a fresh profile, which starts at level 1.</summary>
    private static int ProfileLevel(string? dataDir)
    {
        if (dataDir is null) return 1;
        // Read before the run's runtime exists: open the save file itself rather than installing it anywhere.
        var folder = Platform.Storage.DataFolder.Resolve(dataDir, Environment.GetEnvironmentVariable, Platform.Storage.DataFolder.CurrentOs());
        using var store = Platform.Storage.SqlitePreferenceStore.OpenCopyInMemory(Path.Combine(folder, Platform.Storage.DataFolder.PreferencesFileName));
        return Math.Max(1, store.GetInt(Gatefall.Framework.AttrName.LevelNum, 1));
    }

    /// <summary>The script a --route value names: none (no input), reference or expert (the level's own route,
    /// compiled for the screen and shaken by the seed; seed 0 plays it as authored) or a file.</summary>
    public static bool TryLoadRoute(string value, int level, int seed, out InputScript? script, out string error)
    {
        script = null;
        error = "";
        if (value == "none") return true;
        if (value is "reference" or "expert")
        {
            script = ReferenceRoute.Build(level, seed, value == "expert", out error);
            return script is not null;
        }
        if (!File.Exists(value))
        {
            error = $"Route file '{value}' does not exist (use none, reference or a file).";
            return false;
        }
        try
        {
            script = InputScript.Load(value);
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error = $"Route {value}: {e.Message}";
            return false;
        }
    }
}

using System.CommandLine;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Input;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall play --headless --level N [--route none|reference|FILE] [--seed S] [--max-seconds T] [--data-dir DIR]`:
/// plays one level through the real game loop without a window and prints one JSON line with the outcome.
/// </summary>
/// <remarks>
/// Route files are input scripts (press, move and release events per frame, pixels with y up) for the
/// default 540x960 screen, as written by a recorded windowed run. "reference" plays the level's own
/// route, the resource "Routes/" + the level template name. Exit code 0 for a success, 1 for a fail or
/// an unfinished run, 2 for bad arguments.
/// </remarks>
public sealed class PlayCommand : ICliCommand
{
    public const string RoutesFolder = "Routes/";

    public int Order => 150;

    public Command Build()
    {
        var level = new Option<int>("--level") { Description = "Level number, from 1.", DefaultValueFactory = _ => 1 };
        var route = new Option<string>("--route") { Description = "none, reference, or an input script file.", DefaultValueFactory = _ => "none" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random draws and of the small jitter of balls and route.", DefaultValueFactory = _ => 1 };
        var maxSeconds = new Option<float>("--max-seconds") { Description = "Simulated seconds before giving up.", DefaultValueFactory = _ => 90f };
        var cmd = new Command("play", "Play one level headless and print the outcome as one JSON line.");
        cmd.Options.Add(level);
        cmd.Options.Add(route);
        cmd.Options.Add(seed);
        cmd.Options.Add(maxSeconds);
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            if (!parse.GetValue(CommonOptions.Headless))
            {
                Console.Error.WriteLine("play runs without a window: pass --headless.");
                return 2;
            }
            int n = parse.GetValue(level);
            if (n < 1)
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
            if (!TryLoadRoute(parse.GetValue(route)!, n, out var script, out var error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            var result = LevelRun.Run(new LevelRunOptions
            {
                Level = n,
                Route = script,
                Seed = parse.GetValue(seed),
                MaxSeconds = max,
                DataDir = parse.GetValue(CommonOptions.DataDir)?.FullName,
            });
            Console.WriteLine(result.ToJson());
            return result.Verdict == LevelRunResult.Success ? 0 : 1;
        });
        return cmd;
    }

    /// <summary>The script a --route value names: none (no input), reference (the level's own) or a file.</summary>
    public static bool TryLoadRoute(string value, int level, out InputScript? script, out string error)
    {
        script = null;
        error = "";
        if (value == "none") return true;
        if (value == "reference")
        {
            var name = LevelName(level);
            var text = name is null ? null : Resources.Load<TextAsset>(RoutesFolder + name);
            if (text is null)
            {
                error = $"Level {level} has no reference route ({RoutesFolder}{name ?? "?"}).";
                return false;
            }
            return Parse(text.Text, RoutesFolder + name, out script, out error);
        }
        if (!File.Exists(value))
        {
            error = $"Route file '{value}' does not exist (use none, reference or a file).";
            return false;
        }
        return Parse(File.ReadAllText(value), value, out script, out error);
    }

    private static bool Parse(string json, string where, out InputScript? script, out string error)
    {
        script = null;
        error = "";
        try
        {
            script = InputScript.FromJson(json);
            return true;
        }
        catch (FormatException e)
        {
            error = $"Route {where}: {e.Message}";
            return false;
        }
    }

    private static string? LevelName(int level)
    {
        var table = Resources.Load<LevelTable_LevelDatas>(LevelTable_LevelDatas.Path);
        return table is null || level > table.LevelDatas.Count ? null : table.LevelDatas[level - 1].Name;
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Gatefall.Desktop.Host;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// `screenshot --input` plays a level's route the way the headless game does: the script's frames are frames of
/// 1/60 s of game time, so at the shot's frame the maze has turned as far, and as many balls are in the bucket, as
/// in a headless replay of the same route. On the wall clock a slow software-drawn frame ran the game ahead of the
/// route, and the shot showed another moment of the level than the route's.
/// </summary>
public sealed partial class ScreenshotRouteTests : IDisposable
{
    private const int Level = 16, Frames = 260;
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-route-shot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [GeneratedRegex(@"level (\d+) at frame (\d+): maze at (-?[\d.]+) degrees, (\d+) of (\d+) balls in the bucket")]
    private static partial Regex ReportLine();

    [WindowDisplayFact]
    public void A_route_replayed_in_the_screenshot_window_turns_the_maze_as_the_headless_game_does()
    {
        var route = ReferenceRoute.Build(Level, seed: 0, expert: false, out var error);
        Assert.True(route is not null, error);
        var (degrees, bucket) = Headless(route!, Frames);
        // The fixture only shows the fault if the shot's frame is mid-route, with the maze well away from where it starts.
        Assert.True(MathF.Abs(degrees - StartDegrees()) > 20f, $"the maze has only turned to {degrees:F1} by frame {Frames}");

        var file = Path.Combine(_dir, "route.json");
        route!.Save(file);
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output) = GatefallProcess.Run("screenshot", "--out", shot, "--level", Level.ToString(CultureInfo.InvariantCulture),
            "--input", file, "--frames", Frames.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);
        var m = ReportLine().Match(output);
        Assert.True(m.Success, output);
        Assert.Equal(Level, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Equal(Frames, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        float shotDegrees = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(MathF.Abs(shotDegrees - degrees) < 1f, $"the shot's maze is at {shotDegrees:F1} degrees, the headless replay's at {degrees:F1}\n{output}");
        // Balls on their way may differ by the odd contact; a run ahead of the route has many more in the bucket.
        Assert.InRange(int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), bucket - 2, bucket + 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(60f, 60f)]
    [InlineData(300f, -60f)]
    [InlineData(180f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(720f, 0f)]
    public void Maze_angles_are_reported_between_minus_and_plus_half_a_turn(float degrees, float expected) =>
        Assert.Equal(expected, Gatefall.Desktop.Cli.ScreenshotCommand.MazeDegrees(degrees), 3);

    private static float StartDegrees() => Headless(new InputScript(), 1).Degrees;

    /// <summary>The maze's angle and the bucket count after <paramref name="frames"/> frames of the route on the
    /// headless game at the default screen.</summary>
    private static (float Degrees, int Bucket) Headless(InputScript route, int frames)
    {
        using var runtime = new Runtime(new ManualClock());
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        using var boot = GameBoot.Start(runtime, new GameBootOptions
        {
            Store = new MemoryPreferenceStore(), Level = Level, Seed = 1, Scene = GameBoot.GameScene,
            Input = new ScriptedInputSource(route),
        });
        for (int f = 0; f < frames; f++)
        {
            ((ManualClock)runtime.Clock).Advance(LevelRun.FrameSeconds);
            runtime.Frame(LevelRun.FrameSeconds);
        }
        var level = GamePlay.Instance!.Level!;
        var maze = level.GetComponentInChildren<TestCon>()!;
        return (Gatefall.Desktop.Cli.ScreenshotCommand.MazeDegrees(maze.Transform.LocalEulerAngles.Z), level.buckballnum);
    }
}

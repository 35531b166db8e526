using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// The pointer script of a level's own route ("reference" or "expert" in its description), compiled
/// for the screen the run uses and jittered by the seed, so `gatefall play --route reference` drags
/// the maze through the real input path and rotation control.
/// </summary>
/// <remarks>
/// Main thread; uses process-wide state the way <see cref="LevelRun"/> does and puts it back. The maze's
/// screen centre and the frame the level goes live are measured with a short dry boot of the same level,
/// so the route stays right whatever the camera or the loading sequence become.
/// </remarks>
public static class ReferenceRoute
{
    /// <summary>Frames a dry boot may take before the level is live.</summary>
    private const int MaxBootFrames = 600;

    /// <summary>The level description behind table row <paramref name="level"/>, or null (with the reason) when there is none.</summary>
    public static LevelSource? SourceFor(int level, out string error)
    {
        error = "";
        var table = Resources.Load<LevelTable_LevelDatas>(LevelTable_LevelDatas.Path);
        if (table is null || level < 1 || level > table.LevelDatas.Count)
        {
            error = $"Level {level} is not in the level table, so it has no route of its own.";
            return null;
        }
        var name = table.LevelDatas[level - 1].Name;
        var text = Resources.Load<TextAsset>(LevelLibrary.SourceFolder + "/" + name);
        if (text is null)
        {
            error = $"Level {level} ({name}) has no description {LevelLibrary.SourceFolder}/{name}, so it has no route of its own.";
            return null;
        }
        try { return LevelSourceReader.Read(text.Text, name); }
        catch (LevelFormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The route of <paramref name="level"/> as an input script for a <paramref name="width"/> x
    /// <paramref name="height"/> screen. Seed 0 plays the route exactly as authored; any other seed shakes
    /// it (<see cref="RouteJitter"/>). Null with <paramref name="error"/> when the level has no such route.
    /// </summary>
    public static InputScript? Build(int level, int seed, bool expert, out string error, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        var source = SourceFor(level, out error);
        if (source is null) return null;
        var steps = expert ? source.Expert : source.Reference;
        if (steps is null || steps.Length == 0)
        {
            error = $"Level {level} ({source.Name}) has no {(expert ? "expert" : "reference")} route.";
            return null;
        }
        return Place(level, source.Name, seed == 0 ? steps : RouteJitter.Apply(steps, seed), out error, width, height);
    }

    /// <summary>Any route on <paramref name="level"/>, played exactly as given (the checklist's naive and sweeper
    /// routes). Null with <paramref name="error"/> when the level does not load.</summary>
    public static InputScript? Build(int level, IReadOnlyList<RouteStep> steps, out string error, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var source = SourceFor(level, out error);
        return source is null ? null : Place(level, source.Name, steps, out error, width, height);
    }

    private static InputScript? Place(int level, string name, IReadOnlyList<RouteStep> steps, out string error, int width, int height)
    {
        error = "";
        if (!Measure(level, width, height, out var centre, out int liveFrame))
        {
            error = $"Level {level} ({name}) did not load, so its route cannot be placed.";
            return null;
        }
        return ToScript(RouteCompiler.Compile(steps, width, height, centre), liveFrame);
    }

    /// <summary>Pointer events timed from the level's start become frames counted from the run's start.</summary>
    public static InputScript ToScript(IEnumerable<PointerScriptEvent> events, int liveFrame)
    {
        var script = new InputScript();
        foreach (var e in events)
        {
            int frame = liveFrame + (int)Math.Round(e.Time / LevelRun.FrameSeconds);
            script.Events.Add(e.Action switch
            {
                PointerAction.Press => InputEvent.Press(frame, e.X, e.Y),
                PointerAction.Release => InputEvent.Release(frame, e.X, e.Y),
                _ => InputEvent.Move(frame, e.X, e.Y),
            });
        }
        return script;
    }

    // Where a level's maze shows and when it comes alive depend only on the level, the screen and the content, so one
    // boot per level and screen serves every route placed on it (levels check places one per seed and naive strategy).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Platform.Content.ResourceStore,
        System.Collections.Concurrent.ConcurrentDictionary<(int Level, int Width, int Height), (bool Found, Vector2 Centre, int LiveFrame)>> Measured = new();

    private static bool Measure(int level, int width, int height, out Vector2 centre, out int liveFrame)
    {
        var known = Measured.GetValue(Platform.Content.Resources.Store, static _ => new());
        var m = known.GetOrAdd((level, width, height), static k =>
            MeasureOnce(k.Level, k.Width, k.Height, out var c, out int f) ? (true, c, f) : (false, default, 0));
        (centre, liveFrame) = (m.Centre, m.LiveFrame);
        return m.Found;
    }

    private static bool MeasureOnce(int level, int width, int height, out Vector2 centre, out int liveFrame)
    {
        centre = default;
        liveFrame = 0;
        // A runtime of its own: the screen size set here is that runtime's, and the caller's runtime (if any)
        // is current again once it is disposed.
        using var runtime = new Runtime(new ManualClock());
        Screen.SetSize(width, height);
        using var boot = GameBoot.Start(runtime, new GameBootOptions { Store = new MemoryPreferenceStore(), Level = level, Seed = 1 });
        for (int f = 1; f <= MaxBootFrames; f++)
        {
            runtime.Frame(LevelRun.FrameSeconds);
            var maze = GamePlay.Instance?.Level?.GetComponentInChildren<TestCon>();
            if (maze is { IsLive: true } && maze.screenPos != Vector3.Zero)
            {
                centre = new Vector2(maze.screenPos.X, maze.screenPos.Y);
                liveFrame = f;
                return true;
            }
        }
        return false;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

/// <summary>
/// The game booted headless on a manual clock: a memory store, scripted pointer input, and either the
/// shipped content or small fixture resources. Each frame is one 0.02 s physics step, so a test counts
/// physics steps and frames alike.
/// </summary>
/// <remarks>
/// The store, the screen size, the seed and the captured log lines belong to the harness's own runtime, so
/// harnesses on other test threads never meet; the resource scope is this thread's. Dispose ends both.
/// </remarks>
public sealed class GameHarness : IDisposable
{
    /// <summary>One physics step per frame.</summary>
    public const float FrameSeconds = 0.02f;

    /// <summary>More balls than any level makes: a gate that multiplies without end (a ball that forgot it has
    /// passed) would double the balls every few frames, and each frame slows with them, so a run bounded only by
    /// simulated time could still take hours. Past this count the run fails at once.</summary>
    public const int MaxBallsInPlay = 500;

    private readonly MemoryLogSink _log = new();

    private GameHarness(GameHarnessOptions o)
    {
        Runtime = new Runtime(new ManualClock()) { RethrowHookExceptions = true };
        Screen.SetSize(o.Width, o.Height);
        Store = o.Store ?? new RecordingPreferenceStore();
        if (o.Level is { } reached) Store.SetInt(Framework.AttrName.LevelNum, reached);
        Log.AddSink(_log);
        Boot = GameBoot.Start(Runtime, new GameBootOptions
        {
            Store = Store,
            Resources = o.Resources,
            Input = o.Input ?? new ScriptedInputSource(Script),
            Seed = o.Seed,
            Level = o.StartLevel,
            Country = o.Country,
            Scene = o.Scene,
        });
    }

    public Runtime Runtime { get; }
    public GameBoot Boot { get; }
    public IPreferenceStore Store { get; }

    /// <summary>The pointer script the input system reads; the helpers below append to it.</summary>
    public InputScript Script { get; } = new();

    public GamePlay Controller => GamePlay.Instance ?? throw new InvalidOperationException("No live game controller.");
    public Level Level => Controller.Level ?? throw new InvalidOperationException("No level loaded.");
    public IReadOnlyList<string> LogLines => _log.Lines;

    /// <summary>Boots the game; its objects have woken, their first frame runs with the first <see cref="Frames"/>.</summary>
    public static GameHarness Start(GameHarnessOptions? options = null) => new(options ?? new GameHarnessOptions());

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    public void RunSeconds(float seconds) => Frames((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    private void Step()
    {
        Runtime.Frame(FrameSeconds);
        int balls = GamePlay.Instance?.Level?.ballPar?.ChildCount ?? 0;
        if (balls > MaxBallsInPlay)
            throw new InvalidOperationException($"{balls} balls in play at frame {Runtime.Time.FrameCount}: something multiplies them without end.");
    }

    /// <summary>Frame number the next <see cref="Frames"/> call runs first.</summary>
    public int NextFrame => Runtime.Time.FrameCount + 1;

    public void Press(float x, float y) => Script.Events.Add(InputEvent.Press(NextFrame, x, y));
    public void Move(float x, float y) => Script.Events.Add(InputEvent.Move(NextFrame, x, y));
    public void Release(float x, float y) => Script.Events.Add(InputEvent.Release(NextFrame, x, y));

    /// <summary>Presses at <paramref name="from"/>, moves there to <paramref name="to"/> over
    /// <paramref name="frames"/> frames, releases, and runs those frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Script.Drag(NextFrame, (from.X, from.Y), (to.X, to.Y), frames);
        Frames(frames + 2);
    }

    /// <summary>Screen position (pixels, y up) of a world point through the main camera.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var cam = Platform.Rendering.Camera.Main ?? throw new InvalidOperationException("No main camera.");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Boot.Dispose();
        Runtime.Dispose();
    }

    // ---- fixture content ----

    /// <summary>A fixture scene: camera looking down -z at the maze plane and the controller with its world
    /// and parking; no screens (the controller and levels work without them).</summary>
    public const string FixtureScene = """
        { "name": "Main", "children": [
          { "name": "Main Camera", "tag": "MainCamera", "pos": [0, 5, 13], "rot": [0, 180, 0],
            "components": [ { "type": "Camera", "fieldOfView": 50 } ] },
          { "name": "GamePlay",
            "components": [
              { "type": "GamePlay", "ball": "Prefabs/Ball", "Source": { "ref": "." }, "SpeedFrace": 150,
                "World": { "ref": "World" }, "DuiXiang": { "ref": "DuiXiang" } },
              { "type": "AudioSource" } ],
            "children": [ { "name": "World" }, { "name": "DuiXiang" } ] } ] }
        """;

    /// <summary>A ball template like the shipped one, with two fixture materials.</summary>
    public const string FixtureBall = """
        { "name": "Ball", "tag": "Ball", "components": [
          { "type": "MeshRenderer", "mesh": "Sphere" },
          { "type": "SphereCollider", "radius": 0.5 },
          { "type": "Rigidbody", "mass": 1 },
          { "type": "Ball", "mesh": { "ref": "." }, "mas": [ "Materials/A", "Materials/B" ] } ] }
        """;

    /// <summary>A level that never gives a verdict on its own: its ball container holds a marker that is
    /// no ball and never leaves. Gates and volumes can be added by the test.</summary>
    public static string HoldingLevel(string name, int need = 1) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Level", "levelNeed": {{need}}, "ballPar": { "ref": "ballPar" },
            "bucketBall": { "ref": "Bucket/Counted" } } ],
          "children": [
            { "name": "ballPar", "children": [ { "name": "Holder" } ] },
            { "name": "Bucket", "children": [
              { "name": "DestroyTrigger 1", "components": [ { "type": "BoxCollider", "isTrigger": true } ] },
              { "name": "Counted" } ] } ] }
        """;

    /// <summary>A level whose ball container starts empty, so it gives its verdict 0.5 s after its first frame.</summary>
    public static string EmptyLevel(string name, int need, int counted = 0) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Level", "levelNeed": {{need}}, "buckballnum": {{counted}},
            "ballPar": { "ref": "ballPar" }, "bucketBall": { "ref": "Bucket/Counted" } } ],
          "children": [
            { "name": "ballPar" },
            { "name": "Bucket", "children": [
              { "name": "DestroyTrigger 1", "components": [ { "type": "BoxCollider", "isTrigger": true } ] },
              { "name": "Counted" } ] } ] }
        """;

    /// <summary>Fixture resources: the fixture scene and ball, and a level table of the given templates
    /// ("Level/" + name), in order.</summary>
    public static ResourceStore FixtureResources(params (string Name, string Template)[] levels)
    {
        var mem = new MemoryResourceProvider()
            .Add("Scenes/Main.json", FixtureScene)
            .Add("Prefabs/Ball.json", FixtureBall)
            .Add("Materials/A.json", """{ "color": "#FF0000" }""")
            .Add("Materials/B.json", """{ "color": "#00FF00" }""");
        var table = new StringBuilder("{ \"LevelDatas\": [");
        for (int i = 0; i < levels.Length; i++)
        {
            if (i > 0) table.Append(',');
            table.Append(CultureInfo.InvariantCulture, $"{{ \"LevelID\": {i + 1}, \"World\": \"W\", \"Folder\": \"Level\", \"Name\": \"{levels[i].Name}\" }}");
            mem.Add("Level/" + levels[i].Name + ".json", levels[i].Template);
        }
        table.Append("] }");
        mem.Add(LevelTable_LevelDatas.Path + ".json", table.ToString());
        return new ResourceStore(mem);
    }
}

/// <summary>How <see cref="GameHarness.Start"/> boots the game.</summary>
public sealed record GameHarnessOptions
{
    /// <summary>Resources to use; null plays the shipped content.</summary>
    public ResourceStore? Resources { get; init; }
    public IPreferenceStore? Store { get; init; }

    /// <summary>The level the profile has reached, written into the store before the game boots; play opens there.</summary>
    public int? Level { get; init; }

    /// <summary>A level to open instead, as the command line's --level does; it leaves the profile's progress alone.</summary>
    public int? StartLevel { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Where input comes from; null plays <see cref="GameHarness.Script"/>.</summary>
    public IInputSource? Input { get; init; }

    public string Scene { get; init; } = GameBoot.GameScene;

    /// <summary>The country whose ad rules apply, as the command line's --country gives it.</summary>
    public string? Country { get; init; }

    /// <summary>Screen size in pixels; 1080 wide is the rotation gain's reference width.</summary>
    public int Width { get; init; } = 1080;
    public int Height { get; init; } = 1920;
}

using System.Globalization;
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Physics;
using Gatefall.Platform.UI;
using Gatefall.Screens;

namespace Gatefall.Tests.Support;

/// <summary>
/// Small levels for gate, chain and star tests: the fixture scene and ball of <see cref="GameHarness"/>, a
/// level whose ball container holds a marker (so it never gives a verdict) plus the test's own objects,
/// four multiplier materials and a swallow effect.
/// </summary>
public static class GateLevels
{
    public static readonly string[] MulMaterials = ["Materials/M0", "Materials/M1", "Materials/M2", "Materials/M3"];

    /// <summary>A gate assembly: root, body (first child), trigger with <see cref="MathTri"/>, label.</summary>
    public static string Gate(string name, string sign, int num, int tag, float x, float y,
        float width = 2f, float rotZ = 0f, string label = "?") => $$"""
        { "name": "{{name}}", "pos": [{{F(x)}}, {{F(y)}}, 0], "rot": [0, 0, {{F(rotZ)}}], "children": [
            { "name": "Body", "scale": [{{F(width)}}, 0.2, 1], "components": [ { "type": "MeshRenderer", "mesh": "Cube" } ] },
            { "name": "Trigger", "components": [
              { "type": "BoxCollider", "isTrigger": true, "size": [{{F(width)}}, 0.3, 1] },
              { "type": "MathTri", "sign": "{{sign}}", "num": {{num}}, "TriTag": {{tag}}, "mesh": { "ref": "../Body" },
                "text": { "ref": "../Label" }, "Muls": [ "Materials/M0", "Materials/M1", "Materials/M2", "Materials/M3" ],
                "SubOne": "Prefabs/Fx" } ] },
            { "name": "Label", "pos": [0, 0, 0.3], "components": [ { "type": "WorldLabel", "text": "{{label}}" } ] } ] }
        """;

    /// <summary>A level "L" holding <paramref name="objects"/> (JSON object texts) beside its containers.</summary>
    public static string Level(int need, params string[] objects) => $$"""
        { "name": "L", "components": [ { "type": "Level", "levelNeed": {{need}}, "ballPar": { "ref": "ballPar" },
            "bucketBall": { "ref": "Bucket/Counted" }, "stars": null } ],
          "children": [
            { "name": "ballPar", "children": [ { "name": "Holder" } ] },
            { "name": "Bucket", "children": [
              { "name": "DestroyTrigger 1", "components": [ { "type": "BoxCollider", "isTrigger": true } ] },
              { "name": "Counted" } ] }{{(objects.Length > 0 ? "," : "")}}
            {{string.Join(",\n", objects)}} ] }
        """;

    /// <summary>Boots the fixture game on <paramref name="level"/> and runs its first frame.</summary>
    public static GameHarness Boot(string level)
    {
        var mem = new MemoryResourceProvider()
            .Add("Scenes/Main.json", GameHarness.FixtureScene)
            .Add("Prefabs/Ball.json", GameHarness.FixtureBall)
            .Add("Prefabs/Fx.json", """{ "name": "Fx", "components": [ { "type": "WorldLabel", "text": "-1" } ] }""")
            .Add("Materials/A.json", """{ "color": "#FF0000" }""")
            .Add("Materials/B.json", """{ "color": "#00FF00" }""")
            .Add("Level/L.json", level)
            .Add(LevelTable_LevelDatas.Path + ".json",
                """{ "LevelDatas": [ { "LevelID": 1, "World": "W", "Folder": "Level", "Name": "L" } ] }""");
        for (int i = 0; i < MulMaterials.Length; i++)
            mem.Add(MulMaterials[i] + ".json", $$"""{ "color": "#{{i}}{{i}}0000" }""");
        var h = GameHarness.Start(new GameHarnessOptions { Resources = new ResourceStore(mem), Level = 1 });
        h.Frames(1);
        return h;
    }

    /// <summary>A ball made from the controller's template (named "Ball(Clone)") under the level's ball container.</summary>
    public static Ball Spawn(GameHarness h, Vector3 position, bool gravity = true)
    {
        var go = GameObject.Instantiate(h.Controller.ball!.GameObject, h.Level.ballPar);
        go.Transform.Position = position;
        go.GetComponent<Rigidbody>()!.useGravity = gravity;
        return go.GetComponent<Ball>()!;
    }

    /// <summary>Balls under the level's ball container (the marker excluded).</summary>
    public static List<Ball> BallsInPlay(GameHarness h)
    {
        var list = new List<Ball>();
        foreach (var t in h.Level.ballPar!.Children)
            if (t.GameObject.GetComponent<Ball>() is { } b) list.Add(b);
        return list;
    }

    /// <summary>A screen manager with a HUD whose ball count and fast-forward control the tests can read.</summary>
    public static GameScreen AddHud()
    {
        var ui = new GameObject("UI").AddComponent<UIManager>();
        var hud = new GameObject("HUD").AddComponent<GameScreen>();
        hud.Score = new GameObject("Score").AddComponent<Text>();
        hud.FastForward = new GameObject("FastForward");
        hud.FastForward.SetActive(false);
        ui.GameScreen = hud;
        return hud;
    }

    public static MathTri GateAt(GameHarness h, string name) =>
        h.Level.Transform.Find(name)!.Find("Trigger")!.GameObject.GetComponent<MathTri>()!;

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/*
 * Fills a runtime with a fixed set of objects from code alone, in a single call to Build, which
 * ends by adding the interface through BuildInterface. Objects parented to "Maze" turn with it,
 * while the balls, marker, capsule, cylinder, chain label and sparkles stand in world space. Build
 * returns nothing and keeps no reference. Later motion comes from the components it attached: Spin
 * turns the box on each update, physics moves the balls, and the button's listener changes the
 * click label. The public names, tag, colour and position let outside code find the parts it wants
 * to inspect.
 */
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Audio;
using Gatefall.Platform.Audio.Synth;
using Gatefall.Platform.Particles;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.UI;

namespace Gatefall.Desktop.Render;

/// <summary>
/// A scene that proves the layers together without the game: a turning closed box whose physical balls
/// tumble inside it, a trigger volume, a gate label, a capsule and cylinder, a looping particle burst, and an
/// interface with a button that plays a synthesized click and counts the clicks.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>Tag of the demo's trigger volume (the F3 view labels it).</summary>
    public const string ZoneTag = "DemoZone";

    /// <summary>Name of the button that plays the sound, and of the label counting its clicks.</summary>
    public const string SoundButtonName = "BtnSound", ClicksLabelName = "Clicks";

    /// <summary>Colour of the big red ball left of centre (the screenshot test looks for it).</summary>
    public static readonly Color MarkerColor = new(0.9f, 0.1f, 0.1f);

    /// <summary>World position of the marker ball.</summary>
    public static readonly Vector3 MarkerPosition = new(-1.6f, 2.2f, 0f);

    /// <summary>Builds the demo into <paramref name="runtime"/> (made current).</summary>
    public static void Build(Runtime runtime)
    {
        // This must come first: the GameObject constructors below are given no runtime, so the
        // current one decides where the objects go.
        runtime.MakeCurrent();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, 12f);
        // The half turn about y makes the camera look back from z = 12 towards the origin, so a
        // larger z is nearer the viewer throughout this scene.
        cam.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.13f, 0.16f, 0.24f);

        var sun = new GameObject("Light");
        sun.Transform.Rotation = DirectionalLight.RotationFor(new Vector3(0.4f, -0.7f, -0.6f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = new Color(0.38f, 0.38f, 0.45f);
        light.Intensity = 0.8f;

        var box = new GameObject("Maze");
        // Spin sits on the parent, so walls, panes, trigger zone, glass and gate label turn as one
        // rigid piece.
        box.AddComponent<Spin>().DegreesPerSecond = 25f;
        var wall = Material.Create("Wall", new Color(0.85f, 0.85f, 0.9f));
        AddPart(box, "Floor", PrimitiveMesh.Cube, wall, new Vector3(0f, -2f, 0f), new Vector3(4.2f, 0.3f, 1f));
        AddPart(box, "Left", PrimitiveMesh.Cube, wall, new Vector3(-2f, 0f, 0f), new Vector3(0.3f, 4f, 1f));
        AddPart(box, "Right", PrimitiveMesh.Cube, wall, new Vector3(2f, 0f, 0f), new Vector3(0.3f, 4f, 1f));
        AddPart(box, "Top", PrimitiveMesh.Cube, wall, new Vector3(0f, 2f, 0f), new Vector3(4.2f, 0.3f, 1f));
        // Runs while the four walls are the box's only children. Moved further down, it would also
        // give the glass and the gate label colliders, and the trigger zone and panes a second
        // one.
        foreach (var part in box.Transform.Children) part.GameObject.AddComponent<BoxCollider>();
        // Invisible panes keep the balls in the box's plane: the front one would hide them, the back one is the glass.
        foreach (var z in new[] { -0.55f, 0.55f })
        {
            var pane = new GameObject(z < 0 ? "Back Pane" : "Front Pane");
            pane.Transform.SetParent(box.Transform, false);
            pane.Transform.LocalPosition = new Vector3(0f, 0f, z);
            // With 0.1 of thickness around z = ±0.55, the panes' inner faces lie at ±0.5, level
            // with the front and back of the one-unit-deep walls.
            pane.Transform.LocalScale = new Vector3(4f, 4f, 0.1f);
            pane.AddComponent<BoxCollider>();
        }
        var zone = new GameObject("Zone") { Tag = ZoneTag };
        zone.Transform.SetParent(box.Transform, false);
        zone.Transform.LocalPosition = new Vector3(0f, -1.2f, 0f);
        zone.Transform.LocalScale = new Vector3(3.6f, 1.2f, 0.9f);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var glass = Material.Create("Glass", new Color(0.5f, 0.8f, 1f, 0.35f));
        // The quad lies at z = -0.5, on the inner face of the back pane. It only draws the glass;
        // the pane does the colliding.
        AddPart(box, "Back", PrimitiveMesh.Quad, glass, new Vector3(0f, 0f, -0.5f), new Vector3(4f, 4f, 1f));

        Material[] balls =
        [
            Material.Create("Ball Yellow", new Color(1f, 0.8f, 0.1f)),
            Material.Create("Ball Green", new Color(0.2f, 0.8f, 0.35f)),
            Material.Create("Ball Blue", new Color(0.2f, 0.45f, 1f)),
        ];
        // The fixed seed gives the same starting layout on each build. Adding, removing or
        // reordering Range calls shifts the position of every later ball.
        var rnd = new GameRandom(7);
        // The balls are free bodies, not children of the box: the box only pushes them through its walls.
        var ballPar = new GameObject("Balls");
        for (int i = 0; i < 60; i++)
        {
            // The ranges keep each ball of radius 0.15 inside the box at the start: x reaches 1.6
            // + 0.15 = 1.75 against a wall face at 1.85, z reaches 0.45 against a pane at 0.5, and
            // the lowest y, -1.7 - 0.15 = -1.85, just touches the floor's top.
            var p = new Vector3(rnd.Range(-1.6f, 1.6f), rnd.Range(-1.7f, -0.2f), rnd.Range(-0.3f, 0.3f));
            // The index modulo three cycles the colours, so 60 balls make 20 of each; ball 4 takes
            // index 1, green.
            var ball = AddPart(ballPar, "Ball", PrimitiveMesh.Sphere, balls[i % balls.Length], p, new Vector3(0.3f));
            ball.Tag = "Ball";
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>().mass = 0.01f;
        }

        var marker = new GameObject("Marker");
        marker.Transform.Position = MarkerPosition;
        marker.Transform.LocalScale = new Vector3(1.1f);
        // The marker gets a renderer but no collider or body, so physics neither moves it nor lets
        // balls hit it, and it stays at MarkerPosition. The capsule and cylinder are built the
        // same way.
        var mr = marker.AddComponent<MeshRenderer>();
        mr.Mesh = PrimitiveMesh.Sphere;
        mr.SharedMaterial = Material.Create("Marker", MarkerColor);

        var capsule = new GameObject("Capsule");
        capsule.Transform.Position = new Vector3(1.7f, 2.4f, 0f);
        capsule.Transform.LocalScale = new Vector3(0.7f);
        capsule.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        var cr = capsule.AddComponent<MeshRenderer>();
        cr.Mesh = PrimitiveMesh.Capsule;
        cr.SharedMaterial = Material.Create("Capsule", new Color(0.75f, 0.35f, 0.95f));

        var cyl = new GameObject("Cylinder");
        cyl.Transform.Position = new Vector3(-1.5f, -3.25f, 0f);
        cyl.Transform.LocalScale = new Vector3(1.2f, 0.3f, 1.2f);
        cyl.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        var yr = cyl.AddComponent<MeshRenderer>();
        yr.Mesh = PrimitiveMesh.Cylinder;
        yr.SharedMaterial = Material.Create("Pad", new Color(1f, 0.55f, 0.15f));

        var label = new GameObject("Gate Label");
        label.Transform.SetParent(box.Transform, false);
        // At z = 0.6 the label is in front of the walls, whose front faces are at 0.5, so they do
        // not cover it as the box turns.
        label.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.6f);
        var text = label.AddComponent<WorldLabel>();
        text.Text = "X3";
        text.FontSize = 0.9f;

        var chain = new GameObject("Chain Label");
        chain.Transform.Position = new Vector3(1.4f, -3.25f, 0.5f);
        var chainText = chain.AddComponent<WorldLabel>();
        chainText.Text = "3/10";
        chainText.FontSize = 0.6f;
        chainText.Color = new Color(1f, 0.9f, 0.4f);

        var plate = new GameObject("Chain Plate");
        // The plate is 0.05 further from the camera than the chain label, which puts the dark
        // backing behind the text.
        plate.Transform.Position = new Vector3(1.4f, -3.25f, 0.45f);
        var sprite = plate.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2.2f, 0.85f);
        sprite.Color = new Color(0f, 0f, 0f, 0.4f);

        var fx = new GameObject("Sparkles");
        fx.Transform.Position = new Vector3(0f, 3.4f, 0f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1.5f;
        // A 1.5 s loop emits 40 particles at once and about 30 more at the steady rate (20 × 1.5).
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.RateOverTime = 20f;
        ps.StartSpeed = 1.6f;
        ps.StartSize = 0.3f;
        ps.StartLifetime = 1.2f;
        ps.GravityModifier = 0.15f;
        ps.StartColor = new Color(1f, 0.95f, 0.5f);
        ps.Play();

        BuildInterface();
    }

    private static void BuildInterface()
    {
        var canvas = UiFactory.CreateCanvas("Demo Canvas");
        var title = UiFactory.CreateLabel("Title", canvas, "GATEFALL DEMO", 64, Color.White, TextAnchor.UpperCenter);
        title.rectTransform!.offsetMax = new Vector2(0, -50);
        var button = UiFactory.CreateButton(SoundButtonName, canvas, new Vector2(0, -760), new Vector2(560, 150), "PLAY SOUND", new Color(0.3f, 0.79f, 0.48f));
        var clicks = UiFactory.CreateLabel(ClicksLabelName, canvas, "Tap the button", 44, new Color(1f, 1f, 1f, 0.75f), TextAnchor.LowerCenter);
        clicks.rectTransform!.offsetMin = new Vector2(0, 50);
        var source = canvas.GameObject.AddComponent<AudioSource>();
        // The clip is synthesized once here, so a click only has to play it. The button recipe
        // must exist, since the result of Find is used without a null check.
        source.Clip = ClipSynth.Synthesize(SynthRecipes.Find(SynthRecipes.Button)!);
        // The listener captures this local, so the count outlives the method and each build starts
        // its own from zero; the first click shows "Clicks: 1".
        int count = 0;
        button.onClick.AddListener(() =>
        {
            source.Play();
            clicks.text = $"Clicks: {++count}";
        });
    }

    /// <summary>
    /// Creates a rendered child placed in its parent's local space, with no physics; callers add
    /// colliders or bodies to the returned object. The material is shared rather than copied, so
    /// changing it later affects every part given the same one.
    /// </summary>
    private static GameObject AddPart(GameObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 local, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>Turns its object about z, counter-clockwise on screen for a positive speed.</summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame rate: at the demo's 25
        /// degrees per second a full turn takes 360 / 25 = 14.4 s.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.DeltaTime));
    }
}

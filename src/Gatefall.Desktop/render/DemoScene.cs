using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Particles;
using Gatefall.Platform.Rendering;

namespace Gatefall.Desktop.Render;

/// <summary>
/// The scene the window shows until the game's own scenes exist: a turning box holding coloured
/// balls, a gate label, a capsule and cylinder, and a looping particle burst.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>Colour of the big red ball left of centre (the screenshot test looks for it).</summary>
    public static readonly Color MarkerColor = new(0.9f, 0.1f, 0.1f);

    /// <summary>World position of the marker ball.</summary>
    public static readonly Vector3 MarkerPosition = new(-1.6f, 2.2f, 0f);

    /// <summary>Builds the demo into <paramref name="runtime"/> (made current).</summary>
    public static void Build(Runtime runtime)
    {
        runtime.MakeCurrent();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, 12f);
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
        box.AddComponent<Spin>().DegreesPerSecond = 25f;
        var wall = Material.Create("Wall", new Color(0.85f, 0.85f, 0.9f));
        AddPart(box, "Floor", PrimitiveMesh.Cube, wall, new Vector3(0f, -2f, 0f), new Vector3(4.2f, 0.3f, 1f));
        AddPart(box, "Left", PrimitiveMesh.Cube, wall, new Vector3(-2f, 0f, 0f), new Vector3(0.3f, 4f, 1f));
        AddPart(box, "Right", PrimitiveMesh.Cube, wall, new Vector3(2f, 0f, 0f), new Vector3(0.3f, 4f, 1f));
        var glass = Material.Create("Glass", new Color(0.5f, 0.8f, 1f, 0.35f));
        AddPart(box, "Back", PrimitiveMesh.Quad, glass, new Vector3(0f, 0f, -0.5f), new Vector3(4f, 4f, 1f));

        Material[] balls =
        [
            Material.Create("Ball Yellow", new Color(1f, 0.8f, 0.1f)),
            Material.Create("Ball Green", new Color(0.2f, 0.8f, 0.35f)),
            Material.Create("Ball Blue", new Color(0.2f, 0.45f, 1f)),
        ];
        var rnd = new GameRandom(7);
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(rnd.Range(-1.6f, 1.6f), rnd.Range(-1.7f, -0.2f), rnd.Range(-0.3f, 0.3f));
            AddPart(box, "Ball", PrimitiveMesh.Sphere, balls[i % balls.Length], p, new Vector3(0.3f));
        }

        var marker = new GameObject("Marker");
        marker.Transform.Position = MarkerPosition;
        marker.Transform.LocalScale = new Vector3(1.1f);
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
        cyl.Transform.Position = new Vector3(0f, -3.6f, 0f);
        cyl.Transform.LocalScale = new Vector3(1.4f, 0.3f, 1.4f);
        cyl.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        var yr = cyl.AddComponent<MeshRenderer>();
        yr.Mesh = PrimitiveMesh.Cylinder;
        yr.SharedMaterial = Material.Create("Pad", new Color(1f, 0.55f, 0.15f));

        var label = new GameObject("Gate Label");
        label.Transform.SetParent(box.Transform, false);
        label.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.6f);
        var text = label.AddComponent<WorldLabel>();
        text.Text = "X3";
        text.FontSize = 0.9f;

        var chain = new GameObject("Chain Label");
        chain.Transform.Position = new Vector3(0f, -4.6f, 0.5f);
        var chainText = chain.AddComponent<WorldLabel>();
        chainText.Text = "3/10";
        chainText.FontSize = 0.6f;
        chainText.Color = new Color(1f, 0.9f, 0.4f);

        var plate = new GameObject("Chain Plate");
        plate.Transform.Position = new Vector3(0f, -4.6f, 0.45f);
        var sprite = plate.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2.2f, 0.85f);
        sprite.Color = new Color(0f, 0f, 0f, 0.4f);

        var fx = new GameObject("Sparkles");
        fx.Transform.Position = new Vector3(0f, 3.4f, 0f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1.5f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.RateOverTime = 20f;
        ps.StartSpeed = 1.6f;
        ps.StartSize = 0.3f;
        ps.StartLifetime = 1.2f;
        ps.GravityModifier = 0.15f;
        ps.StartColor = new Color(1f, 0.95f, 0.5f);
        ps.Play();
    }

    private static void AddPart(GameObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 local, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>Turns its object about z, counter-clockwise on screen for a positive speed.</summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;

        protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.DeltaTime));
    }
}

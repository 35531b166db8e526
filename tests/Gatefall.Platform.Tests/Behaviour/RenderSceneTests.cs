/*
 * Checks what RenderScene holds and how it prepares it for drawing. Renderers, labels and lights
 * enter the scene of the current runtime through their components, and Gather then sorts the
 * visible meshes into opaque and transparent batches by mesh and material. Batches show the state
 * at the last Gather, so a test that moves or hides something must gather again before reading
 * them. Sharing of materials matters throughout, since reading a renderer's Material splits it
 * from the others.
 */
using System.Numerics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class RenderSceneTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private RenderScene Scene => RenderScene.For(_rt);

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Assigns SharedMaterial, so that meshes made with the same material stay in one batch. Going
    /// through Material would give each its own copy.
    /// </summary>
    private static MeshRenderer Mesh(string name, PrimitiveMesh kind, Material m, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.SharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Each string picks a case in the test's switch, so a new entry needs a case there, or nothing
    /// gets hidden and the test fails.
    /// </summary>
    public static TheoryData<string> HideWays => new() { "deactivate object", "disable renderer", "destroy object", "deactivate parent", "destroy component" };

    [Theory]
    [MemberData(nameof(HideWays))]
    public void A_renderer_leaves_the_scene_when_hidden(string how)
    {
        var parent = new GameObject("Parent");
        var r = Mesh("Ball", PrimitiveMesh.Sphere, Material.Create("m", Color.Red));
        r.Transform.SetParent(parent.Transform, true);
        Assert.True(r.IsVisible);
        Assert.Equal(1, Scene.Meshes.Count);
        switch (how)
        {
            case "deactivate object": r.GameObject.SetActive(false); break;
            case "disable renderer": r.Enabled = false; break;
            case "destroy object": GameObject.DestroyImmediate(r.GameObject); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destroy takes effect only when a frame runs, so one is stepped here. The other ways
            // must show their effect at once.
            case "destroy component": GameObject.Destroy(r); _rt.Frame(0.016f); break;
        }
        Assert.False(r.IsVisible);
        Assert.Equal(0, Scene.Meshes.Count);
        // Only these two ways are undone here. A count of exactly 1 shows the renderer came back
        // and was not entered twice.
        if (how is "deactivate object") { r.GameObject.SetActive(true); Assert.Equal(1, Scene.Meshes.Count); }
        if (how is "disable renderer") { r.Enabled = true; Assert.Equal(1, Scene.Meshes.Count); }
    }

    [Fact]
    public void A_template_draws_nothing_but_its_instances_do()
    {
        var template = GameObject.CreateDetached("Ball");
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterial = Material.Create("m", Color.Blue);
        // The template is detached, so its renderer never joins the scene. The count of 2 below
        // therefore comes from the instances alone.
        Assert.Equal(0, Scene.Meshes.Count);
        var a = GameObject.Instantiate(template);
        GameObject.Instantiate(template);
        Assert.Equal(2, Scene.Meshes.Count);
        // Instances keep the template's shared material and do not copy it, which lets them be
        // drawn as one batch.
        Assert.Same(r.SharedMaterial, a.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Gather_groups_by_mesh_and_material_and_keeps_see_through_apart()
    {
        var red = Material.Create("red", Color.Red);
        var glass = Material.Create("glass", new Color(1f, 1f, 1f, 0.4f));
        for (int i = 0; i < 3; i++) Mesh("Ball", PrimitiveMesh.Sphere, red, new Vector3(i, 0f, 0f));
        Mesh("Box", PrimitiveMesh.Cube, red);
        Mesh("Pane", PrimitiveMesh.Quad, glass);
        var own = Mesh("Odd ball", PrimitiveMesh.Sphere, red);
        // Reading Material gives this ball its own copy, named "red (Instance)". It has the same
        // mesh as the red balls but must land in a batch of its own, which makes three opaque
        // batches of 3, 1 and 1.
        own.Material.Color = Color.Green;

        Scene.Gather();

        var opaque = Scene.OpaqueBatches.ToDictionary(b => (b.Mesh, b.Material.Name), b => b.Count);
        Assert.Equal(3, opaque[(PrimitiveMesh.Sphere, "red")]);
        Assert.Equal(1, opaque[(PrimitiveMesh.Cube, "red")]);
        Assert.Equal(1, opaque[(PrimitiveMesh.Sphere, "red (Instance)")]);
        Assert.Equal(3, opaque.Count);
        var t = Assert.Single(Scene.TransparentBatches);
        Assert.Equal(PrimitiveMesh.Quad, t.Mesh);
        var balls = Scene.OpaqueBatches.Single(b => b.Material == red && b.Mesh == PrimitiveMesh.Sphere);
        // The positions are sorted before comparing, so the order inside a batch is left open. The
        // odd ball also sits at x = 0 and would show up as a second 0 if it were grouped wrongly.
        Assert.Equal(new[] { 0f, 1f, 2f }, balls.Span.ToArray().Select(m => m.Translation.X).Order());
    }

    [Fact]
    public void Gather_reflects_moves_and_removals_of_the_last_frame()
    {
        var m = Material.Create("m", Color.White);
        var a = Mesh("A", PrimitiveMesh.Cube, m);
        var b = Mesh("B", PrimitiveMesh.Cube, m);
        // Fills the batches with the old state, so the second Gather has to replace it: a leftover
        // from here would make the count 2 or keep Y at 0.
        Scene.Gather();
        a.Transform.Position = new Vector3(0f, 5f, 0f);
        b.GameObject.SetActive(false);
        Scene.Gather();
        var batch = Assert.Single(Scene.OpaqueBatches);
        Assert.Equal(1, batch.Count);
        Assert.Equal(5f, batch.Span[0].Translation.Y);
    }

    [Fact]
    public void Gather_does_not_allocate_once_warmed_up()
    {
        var mats = new[] { Material.Create("a", Color.Red), Material.Create("b", Color.Blue), Material.Create("c", Color.Clear), Material.Create("d", Color.Clear) };
        // Gives 125 balls to each material. The clear ones bring see-through batches, and with
        // them the ordering from the eye, into what is measured.
        for (int i = 0; i < 500; i++) Mesh("Ball", PrimitiveMesh.Sphere, mats[i % 4], new Vector3(i, 0, 0));
        var eye = new Vector3(0f, 0f, 10f);
        // Warm-up calls let the scene's buffers grow to their final size before the count starts.
        Scene.Gather(eye);
        Scene.Gather(eye);
        // The count is this thread's bytes allocated less the unused rest of its allocation buffer. A background
        // collection, started while the test classes beside this one allocate, can retire that buffer and leave
        // its rest (up to about 8 KB) counted as allocated. A collection here empties the buffer first, so only
        // an allocation made by Gather itself can move the count.
        GC.Collect(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Scene.Gather(eye);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Reading_material_gives_a_private_copy_once_and_leaves_the_shared_one_alone()
    {
        var shared = Material.Create("Ball", Color.Red);
        var a = Mesh("A", PrimitiveMesh.Sphere, shared);
        var b = Mesh("B", PrimitiveMesh.Sphere, shared);
        // The first read makes the copy and stores it in the renderer, so later reads return the
        // same object and a.SharedMaterial is the copy too. That is why a stays green below when
        // the shared material turns blue.
        var mine = a.Material;
        Assert.Same(mine, a.Material);
        Assert.NotSame(shared, mine);
        mine.Color = Color.Green;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial.Color);
        Assert.Equal(Color.Green, a.SharedMaterial.Color);
        // Setting the array does not copy: b now uses the very object that a owns. An empty array
        // is refused, so a renderer keeps at least one material.
        b.Materials = [mine];
        Assert.Same(mine, b.SharedMaterial);
        Assert.Throws<ArgumentException>(() => b.Materials = []);
    }

    [Fact]
    public void Face_colour_of_a_shared_font_material_shows_on_every_label_sharing_it()
    {
        var font = new Material("Gate Font");
        var gate = new GameObject("Gate").AddComponent<WorldLabel>();
        var chain = new GameObject("Chain").AddComponent<WorldLabel>();
        var other = new GameObject("Other").AddComponent<WorldLabel>();
        gate.FontMaterial = font;
        chain.FontMaterial = font;
        chain.Color = new Color(1f, 1f, 1f, 0.5f);
        font.SetColor(Material.FaceColorProperty, Color.Red);
        Assert.Equal(Color.Red, gate.FaceColor);
        // The label's own colour multiplies the font's face colour: red (1, 0, 0, 1) times (1, 1,
        // 1, 0.5) gives (1, 0, 0, 0.5).
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), chain.FaceColor);
        // This label was never given the font, so the change to it must not show here.
        Assert.Equal(Color.White, other.FaceColor);
        Assert.Equal(3, Scene.Labels.Count);
    }

    [Fact]
    public void Light_direction_follows_its_rotation()
    {
        var l = new GameObject("Sun").AddComponent<DirectionalLight>();
        var d = Vector3.Normalize(new Vector3(0.4f, -0.7f, -0.6f));
        l.Transform.Rotation = DirectionalLight.RotationFor(d);
        Assert.True(Vector3.Distance(d, l.Direction) < 1e-5f);
        // Straight down is the awkward case: the direction is parallel to the vertical axis, so a
        // rotation built with that axis as its up has no defined sideways direction.
        l.Transform.Rotation = DirectionalLight.RotationFor(-Vector3.UnitY);
        Assert.True(Vector3.Distance(-Vector3.UnitY, l.Direction) < 1e-5f);
        Assert.Same(l, Scene.MainLight);
    }
}

/// <summary>
/// Checks that see-through batches are ordered by distance from the point handed to Gather, since
/// blending is right only when farther surfaces are drawn first. Each object has a material of its
/// own and so a batch of its own, which lets the material names show the order.
/// </summary>
public sealed class RenderSceneTransparencyTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void See_through_batches_come_far_to_near_from_the_view_point()
    {
        string[] names = ["near", "far", "middle"];
        float[] z = [8f, -5f, 2f];
        for (int i = 0; i < 3; i++)
        {
            var r = new GameObject(names[i]).AddComponent<MeshRenderer>();
            r.Transform.Position = new Vector3(0f, 0f, z[i]);
            r.SharedMaterial = Material.Create(names[i], new Color(1f, 1f, 1f, 0.5f));
        }
        var scene = RenderScene.For(_rt);
        // From z = 10 the distances are 2 for near, 15 for far and 8 for middle. From z = -10 they
        // are 18, 5 and 12, so the same objects must come out in reverse.
        scene.Gather(new Vector3(0f, 0f, 10f));
        Assert.Equal(new[] { "far", "middle", "near" }, scene.TransparentBatches.Select(b => b.Material.Name));
        scene.Gather(new Vector3(0f, 0f, -10f));
        Assert.Equal(new[] { "near", "middle", "far" }, scene.TransparentBatches.Select(b => b.Material.Name));
    }
}

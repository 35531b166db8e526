using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Gatefall.Platform;
using static Gatefall.Gameplay.Levels.LevelComponentNames;
using static Gatefall.Gameplay.Levels.TemplateNodes;
using L = Gatefall.Gameplay.Levels.LevelLayout;
using N = Gatefall.Gameplay.Levels.LevelComponentNames;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Turns a level description into its template tree: the root with `Level`, the turning "Maze"
/// (`TestCon`, a kinematic body owning walls, gates, chains and exits), the static "Balls" with the
/// start balls, "BucketBalls", the "Bucket" with its funnel and volumes, and the "Stars" display.
/// </summary>
/// <remarks>Pure and headless: the same source always gives the same tree. Call from any thread.</remarks>
public static class LevelExpander
{
    public static JsonObject Expand(LevelSource source) => Expand(LevelGrid.Parse(source));

    public static JsonObject Expand(LevelGrid grid)
    {
        var src = grid.Source;
        var root = Node(src.Name);
        root.AddComponent(Component(N.Level,
            (LevelBallPar, Ref(Balls)), (LevelBucketBall, Ref(BucketBalls)), (LevelBuckBallNum, 0),
            (LevelNeed, src.Need), (LevelStars, Ref(N.Stars))));
        if (!Color.TryParseHex(src.Theme, out _))
            throw new LevelFormatException(src.Name, "$.theme", $"'{src.Theme}' is not a colour (#RRGGBB)");
        // The level's group of ten gives the sky, the maze and the bucket their colours.
        var group = GroupTheme.ForLevel(src.Id);
        root.AddComponent(Component(N.LevelTheme, (LevelThemeColor, src.Theme), (LevelThemeEffects, new JsonArray(Ref(N.Stars))),
            (LevelThemePaint, true), (LevelThemeSkyTop, group.SkyTop), (LevelThemeSkyBottom, group.SkyBottom),
            (LevelThemeWall, group.Wall), (LevelThemeBack, group.Back)));
        root.AddChild(BuildMaze(grid));
        root.AddChild(BuildBalls(grid));
        root.AddChild(Node(BucketBalls));
        root.AddChild(BuildBucket(src.BucketX));
        // The worn skin tints the bucket's walls and floor.
        root.AddComponent(Component(N.BucketTint, (BucketTintColor, group.Bucket), (BucketTintAmount, group.BucketAmount)));
        root.AddChild(BuildStars(src.BucketX));
        return root;
    }

    private static JsonObject Box(string name, CellRect drawn, CellRect collider, string? material, string? tag = null, bool trigger = false)
    {
        var c = drawn.Centre;
        var scale = new Vector3(drawn.Width, drawn.Height, trigger ? 0.5f : L.WallDepth);
        var node = Node(name, new Vector3(c.X, c.Y, 0), scale: scale, tag: tag);
        var cc = collider.Centre - c;
        var size = new Vector3(collider.Width / drawn.Width, collider.Height / drawn.Height, 1f);
        var box = Component(BoxCollider, (BoxSize, Vec(size)));
        if (cc != Vector2.Zero) box[BoxCenter] = Vec(new Vector3(cc.X / drawn.Width, cc.Y / drawn.Height, 0));
        if (trigger) box[ColliderIsTrigger] = true;
        node.AddComponent(box);
        if (material is not null) node.AddComponent(Component(MeshRenderer, (RendererMesh, MeshCube), (RendererMaterial, material)));
        return node;
    }

    private static JsonObject BuildMaze(LevelGrid grid)
    {
        var maze = Node(Maze, L.MazeCentre);
        maze.AddComponent(Component(Rigidbody, (RigidbodyKinematic, true), (RigidbodyUseGravity, false)));
        maze.AddComponent(Component(N.TestCon));

        var walls = Node(Walls);
        int i = 0;
        foreach (var b in grid.WallBlocks())
        {
            var drawn = grid.Rect(b);
            walls.AddChild(Box($"Wall {++i}", drawn, RimCollider(grid, b, drawn), MaterialWall));
        }
        maze.AddChild(walls);

        var bounds = grid.Rect(new CellBlock(0, 0, grid.Rows, grid.Cols));
        float z = L.PlateInner + L.PlateThickness / 2;
        maze.AddChild(Plate(Ball.BackPlateName, bounds, -z, MaterialBack));
        maze.AddChild(Plate("Front", bounds, z, null));

        i = 0;
        foreach (var b in grid.ExitBlocks())
        {
            var r = grid.Rect(b);
            var o = grid.OutwardOf(b);
            var ext = new CellRect(
                r.MinX + MathF.Min(o.X, 0) * L.ExitDepth, r.MinY + MathF.Min(o.Y, 0) * L.ExitDepth,
                r.MaxX + MathF.Max(o.X, 0) * L.ExitDepth, r.MaxY + MathF.Max(o.Y, 0) * L.ExitDepth);
            maze.AddChild(Box($"Exit {++i}", ext, ext, null, TagExit, trigger: true));
        }

        var places = LabelPlaces(grid);
        int k = 0;
        foreach (var g in grid.Gates) maze.AddChild(BuildGate(grid, g, places[k++]));
        foreach (var c in grid.Chains) maze.AddChild(BuildChain(grid, c, places[k++].Size));
        return maze;
    }

    /// <summary>Largest font sizes of the gate and chain labels.</summary>
    public const float GateLabelSize = 0.5f, ChainLabelSize = 0.35f;

    /// <summary>Places of the gates' labels, then the chains', each as large as it can be without reaching a
    /// wall or another label; a gate's label may slide along its bar to stay clear of a label near it. A chain
    /// label is fitted at its full count ("12/12"), its widest text.</summary>
    public static LabelPlace[] LabelPlaces(LevelGrid grid)
    {
        var walls = grid.WallBlocks().Select(b => grid.Rect(b)).ToList();
        var labels = new List<MazeLabel>();
        foreach (var g in grid.Gates)
        {
            var r = grid.Rect(g.Cells);
            float half = (g.VerticalFlow ? r.Width : r.Height) / 2;
            var axis = g.VerticalFlow ? Vector2.UnitX : Vector2.UnitY;
            labels.Add(new MazeLabel(r.Centre, GateLabel(Enum.Parse<GateOp>(g.Entry.Op!), g.Entry.Num), GateLabelSize, axis, half));
        }
        foreach (var c in grid.Chains)
            labels.Add(new MazeLabel(grid.Rect(c.Cells).Centre, $"{c.Entry.Need}/{c.Entry.Need}", ChainLabelSize));
        return MazeLabelFit.Fit(walls, labels);
    }

    private static JsonObject Plate(string name, CellRect bounds, float z, string? material)
    {
        var c = bounds.Centre;
        var node = Node(name, new Vector3(c.X, c.Y, z), scale: new Vector3(bounds.Width, bounds.Height, L.PlateThickness));
        node.AddComponent(Component(BoxCollider, (BoxSize, Vec(Vector3.One))));
        if (material is not null) node.AddComponent(Component(MeshRenderer, (RendererMesh, MeshCube), (RendererMaterial, material)));
        return node;
    }

    /// <summary>Rim walls get colliders grown outward to a safe thickness; inner walls keep their drawn size.</summary>
    internal static CellRect RimCollider(LevelGrid grid, CellBlock b, CellRect r)
    {
        bool Outside(Func<int, (int, int)> cell, int count) => Enumerable.Range(0, count).All(k => { var (rr, cc) = cell(k); return grid.IsOutside(rr, cc); });
        float grow = L.RimCollider;
        float minX = r.MinX, maxX = r.MaxX, minY = r.MinY, maxY = r.MaxY;
        if (r.Width < grow && Outside(k => (b.Row + k, b.Col - 1), b.Rows)) minX = maxX - grow;
        else if (r.Width < grow && Outside(k => (b.Row + k, b.Col + b.Cols), b.Rows)) maxX = minX + grow;
        if (r.Height < grow && Outside(k => (b.Row - 1, b.Col + k), b.Cols)) maxY = minY + grow;
        else if (r.Height < grow && Outside(k => (b.Row + b.Rows, b.Col + k), b.Cols)) minY = maxY - grow;
        return new CellRect(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// A copy of the gates' own prefab for the operation, fitted to its channel: the body and the trigger
    /// span the run wall to wall, the trigger a little wider so a ball hugging a wall still enters, and the
    /// label is turned back so it reads upright at the start pose.
    /// </summary>
    private static JsonObject BuildGate(LevelGrid grid, GateSpan g, LabelPlace place)
    {
        var r = grid.Rect(g.Cells);
        var op = Enum.Parse<GateOp>(g.Entry.Op!);
        float span = g.VerticalFlow ? r.Width : r.Height;
        float rot = g.VerticalFlow ? 0f : 90f;
        string name = $"Gate {g.Letter}" + (grid.Gates.Count(x => x.Letter == g.Letter) > 1 ? $" {g.Cells.Row}-{g.Cells.Col}" : "");
        string template = op switch { GateOp.Mul => GateMulTemplate, GateOp.Sub => GateSubTemplate, GateOp.Div => GateDivTemplate, _ => GateAddTemplate };
        var root = Nested(template, name, new Vector3(r.Centre.X, r.Centre.Y, 0));
        if (rot != 0f) root["rot"] = Vec(new Vector3(0, 0, rot));
        var body = new JsonObject { ["scale"] = Vec(new Vector3(span, GateBodyThickness, 0.3f)) };
        if (op == GateOp.Mul) body[MeshRenderer] = new JsonObject { [RendererMaterial] = MulMaterials[MathTri.MaterialIndexFor(g.Entry.Num)] };
        // The gate's own x axis runs along its bar, the way its label slides.
        var label = new JsonObject
        {
            ["pos"] = Vec(new Vector3(MathF.Round(place.Offset, 3), 0, L.LabelDepth)),
            [WorldLabel] = new JsonObject { [LabelText] = GateLabel(op, g.Entry.Num), [LabelSize] = Math.Round(place.Size, 3) },
        };
        if (rot != 0f) label["rot"] = Vec(new Vector3(0, 0, -rot));
        root["override"] = new JsonObject
        {
            ["Body"] = body,
            ["Trigger"] = new JsonObject
            {
                [BoxCollider] = new JsonObject { [BoxSize] = Vec(new Vector3(span + 0.1f, GateTriggerThickness, 0.6f)) },
                [N.MathTri] = new JsonObject { [MathTriSign] = op.ToString(), [MathTriNum] = g.Entry.Num, [MathTriTag] = g.TriTag },
            },
            ["Label"] = label,
        };
        return root;
    }

    /// <summary>The gate body reads as a band at the smallest window; the trigger is a little thicker than the body.</summary>
    public const float GateBodyThickness = 0.16f, GateTriggerThickness = 0.2f;

    internal static string GateLabel(GateOp op, int num)
    {
        string n = num.ToString(CultureInfo.InvariantCulture);
        return op switch { GateOp.Mul => MathTri.MulLabel(num), GateOp.Sub => "-" + n, GateOp.Div => DivLabel(num), _ => "+" + n };
    }

    /// <summary>Where a chain's two bolts sit (each this far from the platform's middle along it), their size before
    /// the 45° turn, and how far a bolt reaches from its centre either way.</summary>
    internal static (float At, Vector2 Size, float Reach) ChainBolts(LevelGrid grid, ChainSpan c)
    {
        var r = grid.Rect(c.Cells);
        var size = new Vector2(0.12f, r.Height * 1.6f);
        float reach = (size.X + size.Y) / 2 * MathF.Sqrt(0.5f);
        int need = c.Entry.Need!.Value;
        float clearOfCount = ChainLabelSize * MazeLabelFit.Reach($"{need}/{need}") + MazeLabelFit.Gap + reach;
        return (MathF.Max(r.Width / 4, MathF.Min(clearOfCount, r.Width / 2 - reach)), size, reach);
    }

    private static JsonObject BuildChain(LevelGrid grid, ChainSpan c, float labelSize)
    {
        var r = grid.Rect(c.Cells);
        string name = $"Chain {c.Letter}";
        string path = $"{Maze}/{name}/Chain";
        int need = c.Entry.Need!.Value;
        var root = Node(name, new Vector3(r.Centre.X, r.Centre.Y, 0));
        var chain = Node("Chain");
        chain.AddComponent(Component(BoxCollider, (BoxSize, Vec(new Vector3(r.Width, r.Height, L.WallDepth)))));
        chain.AddComponent(Component(Animator));
        chain.AddChild(Node("Visual", scale: new Vector3(r.Width, r.Height, 0.3f))
            .AddComponent(Component(MeshRenderer, (RendererMesh, MeshCube), (RendererMaterial, MaterialPlatform))));
        // The chain's shake animation swings "Links": two bolts across the platform's face, a quarter of the way
        // in from each end, or farther out where the count would reach them: the count stays upright while the
        // maze turns, so it is kept clear of the circle its widest text sweeps.
        var links = Node("Links", new Vector3(0, 0, 0.16f));
        var (boltAt, bolt, _) = ChainBolts(grid, c);
        for (int k = -1; k <= 1; k += 2)
            links.AddChild(Node($"Link {(k < 0 ? 1 : 2)}", new Vector3(k * boltAt, 0, 0), 45f, new Vector3(bolt.X, bolt.Y, 0.05f))
                .AddComponent(Component(MeshRenderer, (RendererMesh, MeshCube), (RendererMaterial, MaterialChainLink))));
        chain.AddChild(links);
        // The counter sees balls resting on the platform: its volume starts at the platform's top face.
        const float counterHeight = 0.5f;
        chain.AddChild(Node("Counter", new Vector3(0, r.Height / 2 + counterHeight / 2, 0))
            .AddComponent(Component(BoxCollider, (BoxSize, Vec(new Vector3(r.Width, counterHeight, 0.5f))), (ColliderIsTrigger, true)))
            .AddComponent(Component(N.ChainMan,
                (ChainManChain, Ref(path)), (ChainManNeed, need), (ChainManCurr, 0),
                (ChainManText, Ref(path + "/Label")), (ChainManAnim, Ref(path)), (ChainManColor, Colour(1f, 0.85f, 0.2f)))));
        // A full platform recolours its label's font material: chain labels get their own, so the gate labels
        // (drawn with the default font material) keep their colour. The label keeps facing the camera, upright
        // at every angle of the maze, as the gate labels do.
        chain.AddChild(Node("Label", new Vector3(0, 0, L.LabelDepth))
            .AddComponent(Component(WorldLabel, (LabelText, $"0/{need}"), (LabelSize, MathF.Round(labelSize, 3)), (LabelFontMaterial, FontChainLabel)))
            .AddComponent(Component(N.AlignToView)));
        root.AddChild(chain);
        return root;
    }

    private static JsonObject BuildBalls(LevelGrid grid)
    {
        var balls = Node(Balls);
        int i = 0;
        foreach (var p in StartBallPositions(grid))
            balls.AddChild(Nested(BallTemplate, $"Ball {++i}", new Vector3(L.MazeCentre.X + p.X, L.MazeCentre.Y + p.Y, 0)));
        return balls;
    }

    /// <summary>
    /// Places of the start balls in the maze plane: a lattice along each run of neighbouring 'o' cells
    /// of a row (one lattice per run, so balls are spaced evenly across cell borders), lowest rows first
    /// so that the balls are already at rest at 0°. Fewer places than balls gives fewer balls (the
    /// geometry check reports it).
    /// </summary>
    public static List<Vector2> StartBallPositions(LevelGrid grid)
    {
        var spots = new List<Vector2>();
        foreach (var rect in StartRuns(grid))
        {
            float m = L.BallRadius + 0.01f;
            for (float y = rect.MinY + m; y <= rect.MaxY - m + 1e-4f; y += L.BallSpacing)
            for (float x = rect.MinX + m; x <= rect.MaxX - m + 1e-4f; x += L.BallSpacing)
                spots.Add(new Vector2(x, y));
        }
        return spots.OrderBy(p => MathF.Round(p.Y, 3)).ThenBy(p => p.X).Take(Math.Max(0, grid.Source.Start)).ToList();
    }

    /// <summary>Each run of neighbouring 'o' cells in a row, as one rectangle in the maze plane.</summary>
    public static List<CellRect> StartRuns(LevelGrid grid)
    {
        var cells = grid.Cells(CellKind.Start).ToHashSet();
        var runs = new List<CellRect>();
        foreach (var (r, c) in cells.OrderBy(x => x.Item1).ThenBy(x => x.Item2))
        {
            if (cells.Contains((r, c - 1))) continue;
            int end = c;
            while (cells.Contains((r, end + 1))) end++;
            var first = grid.Rect(r, c);
            runs.Add(new CellRect(first.MinX, first.MinY, grid.Rect(r, end).MaxX, first.MaxY));
        }
        return runs;
    }

    private static JsonObject BuildBucket(float bucketX)
    {
        var bucket = Node(Bucket, new Vector3(bucketX, 0, 0));
        CellRect R(float x0, float y0, float x1, float y1) => new(x0, y0, x1, y1);
        float hw = L.BucketHalfWidth, w = L.BucketWall;
        bucket.AddChild(Box("Floor", R(-hw - w, L.FloorBottom, hw + w, L.FloorTop), R(-hw - w, L.FloorBottom, hw + w, L.FloorTop), MaterialBucketFloor));
        bucket.AddChild(Box("Wall L", R(-hw - w, L.FloorTop, -hw, L.BucketWallTop), R(-hw - w, L.FloorTop, -hw, L.BucketWallTop), MaterialBucket));
        bucket.AddChild(Box("Wall R", R(hw, L.FloorTop, hw + w, L.BucketWallTop), R(hw, L.FloorTop, hw + w, L.BucketWallTop), MaterialBucket));
        bucket.AddChild(Lamp("Lamp L", -1));
        bucket.AddChild(Lamp("Lamp R", 1));
        bucket.AddChild(Funnel("Funnel L", -1));
        bucket.AddChild(Funnel("Funnel R", 1));
        var all = R(-L.MouthHalfWidth - 0.5f, L.FloorBottom, L.MouthHalfWidth + 0.5f, L.MouthY + 0.3f);
        float z = L.PlateInner + L.PlateThickness / 2;
        // The plates only keep balls in the plane: drawn, the back one is a wide slab behind the funnel that reads as
        // a coloured box rather than as the bucket, so both stay unseen and the walls and floor show the bucket.
        bucket.AddChild(Plate("Back", all, -z, null));
        bucket.AddChild(Plate("Front", all, z, null));

        var inside = R(-hw, L.FloorTop, hw, L.ThroatY);
        bucket.AddChild(Box("Bucket Volume", inside, inside, null, TagBucket, trigger: true));
        var fill = R(-L.FillHalfWidth, L.FillBottom, L.FillHalfWidth, L.FillTop);
        bucket.AddChild(Box("Fill", fill, fill, null, TagFill, trigger: true));

        // The gameplay resets this collider's size to (0.1, 0.008, 0.1) when the level starts, so the
        // band's extent comes from the object's scale.
        var destroySize = new Vector3(0.1f, 0.008f, 0.1f);
        var band = R(-hw, L.FillTop, hw, L.DestroyTop);
        var destroy = Node(DestroyTrigger, new Vector3(0, (L.FillTop + L.DestroyTop) / 2, 0),
            scale: new Vector3(band.Width / destroySize.X, band.Height / destroySize.Y, 0.4f / destroySize.Z), tag: TagDestroy);
        destroy.AddComponent(Component(BoxCollider, (BoxSize, Vec(destroySize)), (ColliderIsTrigger, true)));
        bucket.AddChild(destroy);

        // Across the throat, turned so that its right axis points down: the guide force pushes balls into the bucket.
        float gw = 2 * L.GuideHalfWidth;
        bucket.AddChild(Node(Guide1, new Vector3(0, L.ThroatY, 0), -90f, new Vector3(L.GuideThickness, gw, 0.5f), TagGuide)
            .AddComponent(Component(BoxCollider, (BoxSize, Vec(Vector3.One)), (ColliderIsTrigger, true))));
        return bucket;
    }

    // A lamp in front of a wall's top that breathes; each starts at its own point of the cycle, so the two
    // never swell in step. The animator scales the lamp from 1, so only the bulb carries the size.
    private static JsonObject Lamp(string name, int side)
    {
        var lamp = Node(name, new Vector3(side * (L.BucketHalfWidth + L.BucketWall / 2), L.BucketWallTop, L.WallDepth / 2 + 0.05f));
        lamp.AddComponent(Component(UiAnimationPreset, (UiAnimationPresetKind, BreathePreset)));
        lamp.AddComponent(Component(Animator));
        lamp.AddComponent(Component(N.AnimStartRandom, (AnimStartRandomAnim, Ref(Bucket + "/" + name)), (AnimStartRandomState, BreatheState)));
        lamp.AddChild(Node("Bulb", scale: new Vector3(0.2f))
            .AddComponent(Component(MeshRenderer, (RendererMesh, MeshSphere), (RendererMaterial, MaterialStar))));
        return lamp;
    }

    private static JsonObject Funnel(string name, int side)
    {
        var a = new Vector2(side * L.ThroatHalfWidth, L.ThroatY);
        var b = new Vector2(side * L.MouthHalfWidth, L.MouthY);
        var d = b - a;
        float len = d.Length();
        // Unit normal on the inner (upper) side; the slab hangs below the line the balls slide on.
        var n = new Vector2(-d.Y, d.X) / len * side;
        var c = (a + b) / 2 - n * (L.FunnelThickness / 2);
        float rot = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (side < 0) rot -= 180f;
        return Node(name, new Vector3(c.X, c.Y, 0), rot, new Vector3(len, L.FunnelThickness, L.WallDepth))
            .AddComponent(Component(BoxCollider, (BoxSize, Vec(Vector3.One))))
            .AddComponent(Component(MeshRenderer, (RendererMesh, MeshCube), (RendererMaterial, MaterialFunnel)));
    }

    private static JsonObject BuildStars(float bucketX)
    {
        var at = LevelLayout.StarsPosition + new Vector3(bucketX, 0, 0);
        var stars = Node(N.Stars, at);
        string p = N.Stars + "/ThreeStar";
        stars.AddComponent(Component(StarsComponent,
            (StarsThreeStar, Ref(p)),
            (StarsMask, new JsonArray(Ref(p + "/Bar 1/Mask"), Ref(p + "/Bar 2/Mask"))),
            (StarsFxStar, new JsonArray(Ref(N.Stars + "/Sparkle 1"), Ref(N.Stars + "/Sparkle 2"))),
            (StarsFxIn, Ref(N.Stars + "/Burst")),
            (StarsStarAni, new JsonArray(Ref(p + "/Star 2"), Ref(p + "/Star 3")))));
        stars.AddComponent(Component(Animator));
        // The level's theme tints the sparkles and the arrival burst.
        stars.AddComponent(Component(N.ParticleModify, (ParticleModifySets,
            new JsonArray(Ref(N.Stars + "/Sparkle 1"), Ref(N.Stars + "/Sparkle 2"), Ref(N.Stars + "/Burst")))));

        var three = Node("ThreeStar", active: false);
        for (int k = 1; k <= 3; k++)
        {
            // A star is a diamond: the dim face, and the lit face as the child "Lit" that the star
            // animation shows when the bar reaches it. The animation scales the star itself from 1, so
            // only the faces carry the size.
            var star = Node($"Star {k}", new Vector3(-1.6f + 1.6f * (k - 1), 0, 0));
            var face = new Vector3(0.36f, 0.36f, 0.05f);
            star.AddChild(Node("Dim", rotZ: 45f, scale: face)
                .AddComponent(Component(MeshRenderer, (RendererMesh, MeshCube), (RendererMaterial, MaterialStarDim))));
            star.AddChild(Node("Lit", new Vector3(0, 0, 0.03f), 45f, face, active: k == 1)
                .AddComponent(Component(MeshRenderer, (RendererMesh, MeshCube), (RendererMaterial, MaterialStar))));
            if (k > 1) star.AddComponent(Component(Animator));
            three.AddChild(star);
        }
        // Each bar segment is 1.25 long; its mask slides from x -1.25 (empty) to 0 (full).
        for (int k = 1; k <= 2; k++)
        {
            var bar = Node($"Bar {k}", new Vector3(-1.6f + 1.6f * (k - 1) + 0.175f, 0, 0));
            bar.AddChild(Node("Back", new Vector3(0.625f, 0, 0.01f), scale: new Vector3(1.25f, 0.16f, 1f))
                .AddComponent(Component(MeshRenderer, (RendererMesh, MeshQuad), (RendererMaterial, MaterialStarBar))));
            bar.AddChild(Node("Mask", new Vector3(-1.25f, 0, 0), active: false)
                .AddChild(Node("Fill", new Vector3(0.625f, 0, 0), scale: new Vector3(1.25f, 0.16f, 1f))
                    .AddComponent(Component(MeshRenderer, (RendererMesh, MeshQuad), (RendererMaterial, MaterialStarFill)))));
            three.AddChild(bar);
        }
        stars.AddChild(three);
        stars.AddChild(Node("Sparkle 1", new Vector3(-0.8f, 0, 0), active: false).AddComponent(Component(ParticleSystem)));
        stars.AddChild(Node("Sparkle 2", new Vector3(0.8f, 0, 0), active: false).AddComponent(Component(ParticleSystem)));
        var burstAt = new Vector3(bucketX, L.ThroatY, 0) - at;
        stars.AddChild(Node("Burst", burstAt).AddComponent(Component(ParticleSystem)));
        return stars;
    }
}

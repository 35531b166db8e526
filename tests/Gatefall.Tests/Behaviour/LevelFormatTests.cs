/*
 * Expands small character grids into the level's JSON tree and checks the nodes by path, using the
 * LevelTree helpers. Expected numbers come from the grid by hand: an open column or row is 0.8
 * wide, a wall-only one 0.25, and the maze is centred on its own origin with y upward. Later tests
 * add legend entries for gates and chains before expanding. The last ones feed raw JSON through
 * the reader and the expander and check where an error is reported.
 */
using System.Numerics;
using Gatefall.Gameplay.Levels;
using Gatefall.Tests.Support;
using static Gatefall.Tests.Support.LevelTree;

namespace Gatefall.Tests.Behaviour;

/// <summary>The expander on small grids: merged walls, sizes, positions, names, tags and references.</summary>
public sealed class LevelFormatTests
{
    /// <summary>
    /// Columns run from x = -1.45 to 1.45 and rows from y = 1.175 down to -1.175. The two o cells
    /// are where balls start, E is an opening in the left rim, and the inner ### of row 2 forms the
    /// shelf.
    /// </summary>
    private static readonly string[] Tiny =
    [
        "#####",
        "#oo.#",
        "###.#",
        "E...#",
        "#####",
    ];

    [Fact]
    public void Walls_merge_into_few_boxes_with_their_sizes_and_places()
    {
        var tree = LevelExpander.Expand(Source(Tiny));
        var walls = Children(At(tree, "Maze/Walls")).ToList();
        // Top rim, left rim above the exit, right rim, the shelf, the bottom rim.
        Assert.Equal(5, walls.Count);
        // Width: rim 0.25 + three carrying columns 0.8 + rim 0.25 = 2.9; height 0.25+0.8+0.25+0.8+0.25 = 2.35.
        var top = walls[0];
        // Half the height less half the rim: 1.175 - 0.125 = 1.05.
        Assert.Equal(new Vector3(0, 1.05f, 0), Vec(top["pos"]));
        Assert.Equal(new Vector3(2.9f, 0.25f, LevelLayout.WallDepth), Vec(top["scale"]));
        // The rim collider grows outward (up) to 0.35 while the drawn wall stays 0.25.
        var box = Component(top, LevelComponentNames.BoxCollider)!;
        // Collider values are relative to the wall's scale: 0.35 / 0.25 = 1.4. The extra 0.1 lies
        // on the outer side only, so the centre moves up by 0.05, and 0.05 / 0.25 = 0.2.
        Assert.Equal(1.4f, Vec(box["size"]).Y, 3);
        Assert.Equal(0.2f, Vec(box["center"]).Y, 3);
        // The shelf under the start row is an inner wall: drawn and collider sizes agree.
        var shelf = walls.Single(w => Vec(w["scale"]) == new Vector3(1.6f, 0.25f, LevelLayout.WallDepth));
        // The shelf covers columns 1 and 2, from x = -1.2 to 0.4, so its middle is at -0.4. Column
        // 0 of the same row belongs to the left rim.
        Assert.Equal(new Vector3(-0.4f, 0f, 0), Vec(shelf["pos"]));
        Assert.Null(Component(shelf, LevelComponentNames.BoxCollider)!["center"]);
    }

    [Fact]
    public void Root_has_the_level_parts_and_its_references_resolve()
    {
        var tree = LevelExpander.Expand(Source(Tiny));
        // The order of the children is compared too, not just their names.
        Assert.Equal(["Maze", "Balls", "BucketBalls", "Bucket", "Stars"], Children(tree).Select(c => (string)c["name"]!));
        var level = Component(tree, "Level")!;
        Assert.Equal("/Balls", (string?)level["ballPar"]!["ref"]);
        Assert.Equal("/BucketBalls", (string?)level["bucketBall"]!["ref"]);
        Assert.Equal("/Stars", (string?)level["stars"]!["ref"]);
        Assert.Equal(2, (int)level["levelNeed"]!);
        Assert.NotNull(Component(At(tree, "Maze"), "TestCon"));
        Assert.True((bool)Component(At(tree, "Maze"), "Rigidbody")!["isKinematic"]!);
        // Walks the references found in the tree, so one to a renamed or moved node fails here
        // with its path.
        foreach (var r in Refs(tree)) Assert.True(Find(tree, r) is not null, $"broken reference {r}");
    }

    [Fact]
    public void Start_balls_sit_in_the_start_cells_under_the_static_ball_container()
    {
        var tree = LevelExpander.Expand(Source(Tiny));
        var balls = Children(At(tree, "Balls")).ToList();
        Assert.Equal(4, balls.Count);
        Assert.All(balls, b => Assert.Equal(LevelComponentNames.BallTemplate, (string?)b["template"]));
        Assert.Equal(4, balls.Select(b => (string)b["name"]!).Distinct().Count());
        // Start cells: columns 1-2 (x -1.2 .. 0.4), row 1 (y 0.125 .. 0.925) in the maze plane.
        foreach (var b in balls)
        {
            // Ball positions include the maze's offset, so it is taken off before comparing with
            // cell coordinates.
            var p = Vec(b["pos"]) - LevelLayout.MazeCentre;
            // The range is narrowed by the radius on both sides, so the whole ball, not just its
            // centre, lies inside the start cells.
            Assert.InRange(p.X, -1.2f + LevelLayout.BallRadius, 0.4f - LevelLayout.BallRadius);
            Assert.InRange(p.Y, 0.125f + LevelLayout.BallRadius, 0.925f - LevelLayout.BallRadius);
        }
        // Lowest row first: every ball rests on the shelf row.
        Assert.Single(balls.Select(b => Vec(b["pos"]).Y).Distinct());
    }

    [Fact]
    public void Exit_volume_covers_the_opening_and_reaches_outward()
    {
        var tree = LevelExpander.Expand(Source(Tiny));
        var exit = Assert.Single(Children(At(tree, "Maze")), c => (string?)c["tag"] == "Exit");
        // The opening is 0.25 wide, and with 0.4 added outward it is 0.65. It runs from -1.85 to
        // -1.2, which puts the centre at -1.525.
        Assert.True((bool)Component(exit, "BoxCollider")!["isTrigger"]!);
        // Cell (3,0): x -1.45 .. -1.2, y -0.925 .. -0.125; plus 0.4 outward to the left.
        Assert.Equal(new Vector3(-1.525f, -0.525f, 0), Vec(exit["pos"]), new Vec3Tolerance(1e-3f));
        Assert.Equal(0.65f, Vec(exit["scale"]).X, 3);
        Assert.Equal(0.8f, Vec(exit["scale"]).Y, 3);
    }

    [Fact]
    public void Bucket_has_the_named_volumes_the_balls_react_to()
    {
        var tree = LevelExpander.Expand(Source(Tiny));
        var destroy = At(tree, "Bucket/DestroyTrigger 1");
        Assert.Equal("Destroy", (string?)destroy["tag"]);
        Assert.Equal(new Vector3(0.1f, 0.008f, 0.1f), Vec(Component(destroy, "BoxCollider")!["size"]));
        // Its extent comes from the scale, so resetting the size at level start keeps it.
        Assert.Equal(2 * LevelLayout.BucketHalfWidth, Vec(destroy["scale"]).X * 0.1f, 3);
        var guide = At(tree, "Bucket/Guide1");
        Assert.Equal("Guide", (string?)guide["tag"]);
        Assert.Equal(-90f, Vec(guide["rot"]).Z);
        Assert.Equal("Fill", (string?)At(tree, "Bucket/Fill")["tag"]);
        Assert.Equal("Bucket", (string?)At(tree, "Bucket/Bucket Volume")["tag"]);
        // The Fill volume must lie lower than the destroy trigger.
        Assert.True(Vec(At(tree, "Bucket/Fill")["pos"]).Y < Vec(destroy["pos"]).Y);
    }

    /// <summary>
    /// Grid, expected rotation and expected span. The room has five open columns, so its gate is 5
    /// x 0.8 = 4.0 long, while the shaft and the corridor are one cell across.
    /// </summary>
    public static TheoryData<string[], float, float> GateCases() => new()
    {
        // A shaft between side walls: flat gate across one column.
        { ["#####", "#oo.#", "###a#", "###.#", "E...#", "#####"], 0f, 0.8f },
        // A corridor between floor and ceiling: the gate stands upright across the corridor height.
        { ["#######", "#oo.a.#", "#####.#", "E.....#", "#######"], 90f, 0.8f },
        // A room: the gate lies across the whole row so falling balls cannot miss it.
        { ["#######", "#ooo..#", "#..a..#", "#.....#", "#EEEEE#"], 0f, 4.0f },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void Gate_assembly_spans_its_channel(string[] grid, float rot, float span)
    {
        var src = Source(grid);
        src.Legend["a"] = new LegendEntry { Op = "Mul", Num = 3, Tag = 7 };
        var tree = LevelExpander.Expand(src);
        var gate = At(tree, "Maze/Gate a");
        // A copy of the gates' own prefab, fitted to the channel by overrides.
        Assert.Equal(LevelComponentNames.GateMulTemplate, (string?)gate["template"]);
        Assert.Equal(rot, Vec(gate["rot"]).Z);
        var o = gate["override"]!.AsObject();
        // The body's length is always its local x, so the span is read there for the upright gate
        // as well.
        Assert.Equal(span, Vec(o["Body"]!["scale"]).X, 3);
        Assert.Equal(LevelComponentNames.MulMaterials[0], (string?)o["Body"]!["MeshRenderer"]!["sharedMaterial"]);
        // The trigger has to be wider than the channel, not merely equal to it.
        Assert.True(Vec(o["Trigger"]!["BoxCollider"]!["size"]).X > span);
        var tri = o["Trigger"]!["MathTri"]!;
        Assert.Equal("Mul", (string?)tri["sign"]);
        Assert.Equal(3, (int)tri["num"]!);
        Assert.Equal(7, (int)tri["TriTag"]!);
        // A Mul gate shows one more than its num: 3 gives X4. The stored num stays 3, as checked
        // above.
        Assert.Equal("X4", (string?)o["Label"]!["WorldLabel"]!["text"]);
        // The label stays upright in the maze even when the gate is turned.
        Assert.Equal(-rot, Vec(o["Label"]!["rot"]).Z);
    }

    [Theory]
    [InlineData("Sub", 6, "-6", LevelComponentNames.GateSubTemplate)]
    [InlineData("Div", 2, "/2", LevelComponentNames.GateDivTemplate)]
    [InlineData("Mul", 5, "X6", LevelComponentNames.GateMulTemplate)]
    [InlineData("Add", 1, "+1", LevelComponentNames.GateAddTemplate)]
    public void Gate_labels_show_the_operation(string op, int num, string label, string template)
    {
        var src = Source("#####", "#oo.#", "###a#", "###.#", "E...#", "#####");
        src.Legend["a"] = new LegendEntry { Op = op, Num = num };
        // Only Mul shifts the number in its label (5 gives X6); Sub, Div and Add show num as it
        // is.
        var gate = At(LevelExpander.Expand(src), "Maze/Gate a");
        Assert.Equal(template, (string?)gate["template"]);
        Assert.Equal(label, (string?)gate["override"]!["Label"]!["WorldLabel"]!["text"]);
    }

    [Fact]
    public void Chain_platform_gets_its_counter_label_and_references()
    {
        // The = cells extend the platform on both sides of its letter, so ==C== is one chain
        // platform five columns wide.
        var src = Source("#######", "#oo...#", "#.....#", "#==C==#", "#.....#", "#EEEEE#");
        src.Legend["C"] = new LegendEntry { Need = 6 };
        var tree = LevelExpander.Expand(src);
        var chain = At(tree, "Maze/Chain C/Chain");
        // The platform node draws nothing itself but stays solid: its collider is no trigger, and
        // a missing isTrigger counts as false.
        Assert.Null(Component(chain, "MeshRenderer"));
        Assert.False((bool?)Component(chain, "BoxCollider")!["isTrigger"] ?? false);
        var man = Component(At(tree, "Maze/Chain C/Chain/Counter"), "ChainMan")!;
        Assert.Equal(6, (int)man["NeedCount"]!);
        Assert.Equal("/Maze/Chain C/Chain", (string?)man["Chain"]!["ref"]);
        Assert.Equal("0/6", (string?)Component(At(tree, "Maze/Chain C/Chain/Label"), "WorldLabel")!["text"]);
        // The counter sits on top of the platform, where the load rests.
        Assert.True(Vec(At(tree, "Maze/Chain C/Chain/Counter")["pos"]).Y > 0);
    }

    /// <summary>
    /// JSON, a piece of the reported place and a piece of the message. Rows and columns count from
    /// 0, so the ? in "#?#" is at col 1. An entry that is both gate and chain is refused, and so is
    /// E as a legend letter, since the grid uses it for exits.
    /// </summary>
    public static TheoryData<string, string, string> FormatErrors() => new()
    {
        { """{"name":"Bad","grid":["#?#"]}""", "row 0, col 1", "unknown character '?'" },
        { """{"name":"Bad","grid":["#x#"]}""", "row 0, col 1", "letter 'x' is not in the legend" },
        { """{"name":"Bad","grid":["#a#"],"legend":{"a":{"op":"Mul","num":2,"need":3}}}""", "legend \"a\"", "either" },
        { """{"name":"Bad","grid":["#a#"],"legend":{"a":{"op":"Times","num":2}}}""", "legend \"a\".op", "\"Times\"" },
        { """{"name":"Bad","grid":["#a#"],"legend":{"E":{"op":"Mul","num":2}}}""", "legend \"E\"", "single letters" },
        { """{"name":"Bad","grid":["###"],"cols":[1,2]}""", "cols", "has 2 entries" },
        { """{"name":"Bad","grid":["#=#"]}""", "platform", "no chain letter" },
        { """{"name":"Bad","stat":10,"grid":["###"]}""", "$", "stat" },
        { """{"name":"Bad","start":"ten","grid":["###"]}""", "$.start", "" },
        { """{"grid":["###"]}""", "$.name", "missing" },
    };

    [Theory]
    [MemberData(nameof(FormatErrors))]
    public void Unreadable_descriptions_name_the_level_and_the_place(string json, string where, string message)
    {
        // Reading and expanding both run inside the lambda, because some errors come from the JSON
        // and others from the grid, and both must be a LevelFormatException.
        var e = Assert.Throws<LevelFormatException>(() => LevelExpander.Expand(LevelSourceReader.Read(json, "file-name")));
        Assert.Contains(where, e.Where);
        Assert.Contains(message, e.Message);
        // The name passed to the reader stands in when the description has no usable name of its
        // own.
        Assert.True(e.Level is "Bad" or "file-name");
    }

    /// <summary>
    /// Compares by distance, since positions summed from cell sizes in floats can miss the exact
    /// value slightly.
    /// </summary>
    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

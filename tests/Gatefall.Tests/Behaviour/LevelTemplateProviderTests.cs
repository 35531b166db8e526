/*
 * Loads level descriptions held in memory through a ResourceStore and checks the objects that come
 * out. LevelTemplateProvider answers a request for "Level/NAME" by expanding
 * "LevelSource/NAME.json", while gate prefabs and materials come from the shipped folder behind
 * it. The tests cover a good description, a hand-made template that takes precedence, broken
 * descriptions, and paths the provider must decline. Store builds the setup they share.
 */
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Tests.Behaviour;

/// <summary>"Level/NAME" resolves to the expanded description, through the real loader and the real gate prefabs.</summary>
public sealed class LevelTemplateProviderTests
{
    /// <summary>
    /// Three balls start from two 'o' cells, so "start" is a ball count and not a cell count. The
    /// broken cases are made by replacing pieces of this exact text; if its spacing changes, a
    /// replacement finds nothing, the description stays valid, and the case fails because nothing
    /// is thrown.
    /// </summary>
    private const string Tiny = """
        { "name": "Tiny", "id": 1, "start": 3, "need": 2,
          "grid": [ "#####", "#oo.#", "###a#", "###.#", "E...#", "#####" ],
          "legend": { "a": { "op": "Mul", "num": 3, "tag": 5 } },
          "reference": [ { "angle": 25, "speed": 60, "hold": 2 } ] }
        """;

    private static ResourceStore Store(params (string File, string Text)[] files)
    {
        var mem = new MemoryResourceProvider();
        foreach (var (f, t) in files) mem.Add(f, t);
        // The shipped folder supplies the prefabs and materials the template nests.
        var store = new ResourceStore(mem, new FolderResourceProvider(ResourceStore.DefaultFolder));
        // Added twice on purpose: the second call must not register another provider, which the
        // first test checks with Assert.Single.
        LevelTemplateProvider.AddTo(store);
        LevelTemplateProvider.AddTo(store);
        return store;
    }

    [Fact]
    public void Description_loads_as_a_level_with_the_gate_prefab_fitted_to_its_channel()
    {
        var store = Store(("LevelSource/Tiny.json", Tiny));
        Assert.Single(store.Providers.OfType<LevelTemplateProvider>());
        // The request names "Level/Tiny", though only "LevelSource/Tiny.json" was added, so
        // success shows that the description was expanded.
        var level = (GameObject)store.LoadOrThrow("Level/Tiny", typeof(GameObject));
        Assert.Equal(2, level.GetComponent<Level>()!.levelNeed);
        Assert.Equal(3, level.Transform.Find("Balls")!.ChildCount);
        var trigger = level.Transform.Find("Maze")!.Find("Gate a")!.Find("Trigger")!;
        var tri = trigger.GameObject.GetComponent<MathTri>()!;
        Assert.Equal((MathSign.Mul, 3, 5), (tri.sign, tri.num, tri.TriTag));
        // The label shows the total and not the stored number: num 3 means three extra balls
        // beside the one that entered, so X4.
        Assert.Equal("X4", tri.text!.Text);
        Assert.NotNull(tri.SubOne);
        Assert.Equal(4, tri.Muls.Length);
        // The trigger spans the 0.8 shaft wall to wall, a little wider so a ball hugging a wall still enters.
        Assert.InRange(trigger.GameObject.GetComponent<BoxCollider>()!.size.X, 0.8f, 1.0f);
        Assert.NotNull(level.Transform.Find("Bucket")!.Find(Level.DestroyTriggerName));
        Assert.Contains("Level/Tiny.json", store.Providers.OfType<LevelTemplateProvider>().Single().ListFiles());
    }

    [Fact]
    public void A_chain_label_has_its_own_font_material_so_a_full_chain_leaves_gate_labels_alone()
    {
        // The level needs both a chain and a gate, so that there are two labels to compare. The
        // chain hangs in row 4 with open rows above and below it, and its legend entry has only
        // "need", with no "op".
        const string withChain = """
            { "name": "Hung", "id": 1, "start": 3, "need": 2,
              "grid": [ "#######", "#ooo..#", "#####.#", "#.....#", "#==C==#", "#..a..#", "#EEEEE#" ],
              "legend": { "a": { "op": "Mul", "num": 2, "tag": 1 }, "C": { "need": 3 } },
              "reference": [ { "angle": 25, "speed": 60, "hold": 2 } ] }
            """;
        var level = (GameObject)Store(("LevelSource/Hung.json", withChain)).LoadOrThrow("Level/Hung", typeof(GameObject));
        // Single fails unless there is just one chain and one gate, and true makes the search
        // include inactive objects.
        var chainLabel = level.GetComponentsInChildren<ChainMan>(true).Single().text!;
        var gateLabel = level.GetComponentsInChildren<MathTri>(true).Single().text!;
        Assert.NotSame(gateLabel.FontMaterial, chainLabel.FontMaterial);
    }

    [Fact]
    public void Hand_made_template_of_the_same_name_wins()
    {
        // Both files exist under the same level name. Finding "Hand" and no "Maze" shows that the
        // template was used whole, not merged with the expanded description.
        var store = Store(("LevelSource/Tiny.json", Tiny), ("Level/Tiny.json", """{ "name": "Tiny", "children": [ { "name": "Hand" } ] }"""));
        var level = (GameObject)store.LoadOrThrow("Level/Tiny", typeof(GameObject));
        Assert.NotNull(level.Transform.Find("Hand"));
        Assert.Null(level.Transform.Find("Maze"));
    }

    /// <summary>
    /// The changed text, the level name and the detail the error must mention. Cells count from
    /// zero: in "#o?.#" the unknown character is at col 2 of row 1.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        // A grid fault names the level and the cell.
        { Tiny.Replace("\"#oo.#\"", "\"#o?.#\""), "Tiny", "row 1, col 2" },
        // So does a geometry error: balls cannot pass a 0.5 channel.
        { Tiny.Replace("\"need\": 2,", "\"need\": 2, \"cell\": 0.5,"), "Tiny", "0.5" },
        // A misspelt field is reported, not ignored.
        { Tiny.Replace("\"start\"", "\"stat\""), "Tiny", "stat" },
        // The description's name must be its file's.
        { Tiny.Replace("\"name\": \"Tiny\"", "\"name\": \"Other\""), "Tiny", "file name" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_description_is_a_broken_file_naming_the_level_and_the_place(string text, string level, string where)
    {
        var store = Store(("LevelSource/Tiny.json", text));
        var e = Assert.ThrowsAny<ContentException>(() => store.LoadOrThrow("Level/Tiny", typeof(GameObject)));
        // The error names the file that was asked for, "Level/Tiny.json", even though the fault
        // lies in the description under LevelSource.
        Assert.Contains("Level/Tiny.json", e.Message);
        Assert.Contains(level, e.Message);
        Assert.Contains(where, e.Message);
    }

    [Theory]
    [InlineData("Level/Missing")]
    [InlineData("Level/Sub/Tiny")]
    [InlineData("LevelSource/Tiny")]
    public void Only_level_paths_with_a_description_are_served(string path)
    {
        // The provider is asked directly, so no other provider in the store can answer for it. A
        // name without a description, a nested path and the description's own path must all be
        // declined with false and null, not with an exception.
        var provider = new LevelTemplateProvider(Store(("LevelSource/Tiny.json", Tiny)));
        Assert.False(provider.Exists(path + ".json"));
        Assert.Null(provider.OpenRead(path + ".json"));
    }
}

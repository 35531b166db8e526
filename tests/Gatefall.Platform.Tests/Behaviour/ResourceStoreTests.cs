/*
 * Pins how ResourceStore turns a path and a type into an asset. The store searches its providers
 * in order, hands the file to the loader for that type and remembers the result, failures
 * included, until the cache is cleared or a new provider may change the answer. Load reports a
 * problem in the log and returns null, while LoadOrThrow throws. Most tests feed it files from
 * memory and count log lines through the sink added in the constructor. Loader registrations are
 * static and outlive a test, so asset types private to this class keep them apart.
 */
using System.Numerics;
using Gatefall.Platform.Content;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each starts with an
    /// empty log. The sink is added to the static Log and must be removed in Dispose.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    public ResourceStoreTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// Counts lines holding the text, not all lines, because the sink can also hear messages from
    /// tests running at the same time. Give it text that only the calling test produces.
    /// </summary>
    private int Lines(string text) => _log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData("Level/NoSuchLevel_9f1", typeof(GameObject))]
    [InlineData("AudioClip/no_such_clip_9f1", typeof(TextAsset))]
    [InlineData("Table/NoSuchTable_9f1", typeof(ContentTable))]
    [InlineData("Prefabs/NoSuchBall_9f1", typeof(ContentKinds))]
    public void An_unknown_path_yields_null_and_one_warning(string path, Type type)
    {
        var store = new ResourceStore(new MemoryResourceProvider());
        Assert.Null(store.Load(path, type));
        // The second load shows that a miss is remembered: null again, but no second warning.
        // LoadOrThrow must still throw for a miss already known.
        Assert.Null(store.Load(path, type));
        Assert.Equal(1, Lines($"Resource '{path}'"));
        Assert.Throws<ResourceMissingException>(() => store.LoadOrThrow(path, type));
    }

    [Theory]
    [InlineData("../secret_9f1")]
    [InlineData("/etc/passwd_9f1")]
    [InlineData("C:/x_9f1")]
    [InlineData("a//b_9f1")]
    [InlineData("a\\b_9f1")]
    public void A_path_that_could_leave_the_resource_folders_yields_null_and_is_reported(string path)
    {
        // The provider does hold secret_9f1.txt, so a store that merely dropped the "../" would
        // find it and fail the test.
        var store = new ResourceStore(new MemoryResourceProvider().Add("secret_9f1.txt", "x"));
        Assert.Null(store.Load<TextAsset>(path));
        Assert.Null(store.Load<TextAsset>(path));
        // The message for a refused path differs from that for a missing one, and it too is logged
        // once for two loads.
        Assert.Equal(1, Lines($"Resource path '{path}' refused"));
    }

    [Fact]
    public void A_broken_file_yields_null_and_one_error_naming_it()
    {
        var store = new ResourceStore(new MemoryResourceProvider().Add("Level/Broken_9f1.json", """{"components":[{"type":"NoSuchThing"}]}"""));
        Assert.Null(store.Load<GameObject>("Level/Broken_9f1"));
        Assert.Null(store.Load<GameObject>("Level/Broken_9f1"));
        // The JSON gives no name, so the object takes the file's. The field path counts components
        // from 0.
        Assert.Equal(1, Lines("Level/Broken_9f1.json: object 'Broken_9f1', field 'components[0].type': unknown component 'NoSuchThing'"));
    }

    [Fact]
    public void A_broken_file_is_read_once_until_the_cache_is_cleared_or_a_provider_supplies_what_it_lacked()
    {
        int reads = 0;
        // The counter goes up before the throw, so it counts attempts to read and not successes.
        ResourceLoaders.Register<CountedAsset>([".cnt"], file => { reads++; throw new ContentException(file.FileName + ": broken"); });
        var store = new ResourceStore(new MemoryResourceProvider().Add("Things/C.cnt", "x")
            .Add("Level/Outer.json", """{"children":[{"template":"Prefabs/Later"}]}"""));
        Assert.Null(store.Load<CountedAsset>("Things/C"));
        Assert.Null(store.Load<CountedAsset>("Things/C"));
        Assert.Equal(1, reads);
        // Clearing the cache also forgets failures, so the next load reads the file again and the
        // counter reaches 2.
        store.Clear();
        Assert.Null(store.Load<CountedAsset>("Things/C"));
        Assert.Equal(2, reads);

        Assert.Null(store.Load<GameObject>("Level/Outer"));
        // Outer failed because the template it names was missing. Adding a provider must drop that
        // failure as well, or the load below would still return null. The child is called Later
        // after its file, since "{}" sets no name.
        store.AddProvider(new MemoryResourceProvider().Add("Prefabs/Later.json", "{}"));
        Assert.Equal("Later", store.Load<GameObject>("Level/Outer")!.Transform.GetChild(0).GameObject.Name);
    }

    private sealed class CountedAsset;

    [Fact]
    public void A_failing_loader_does_not_throw_across_the_seam()
    {
        // Stands for a loader that fails with an unexpected exception type. Load turns it into
        // null and a logged line, and LoadOrThrow wraps it in a ContentException, so callers need
        // to handle only that type.
        ResourceLoaders.Register<FaultyAsset>([".bad"], _ => throw new NullReferenceException("decoder bug"));
        var store = new ResourceStore(new MemoryResourceProvider().Add("Things/X.bad", "x"));
        Assert.Null(store.Load<FaultyAsset>("Things/X"));
        Assert.Equal(1, Lines("Things/X.bad: decoder bug"));
        Assert.Throws<ContentException>(() => store.LoadOrThrow("Things/X", typeof(FaultyAsset)));
    }

    private sealed class FaultyAsset;

    [Fact]
    public void Assets_are_cached_until_unloaded()
    {
        var files = new MemoryResourceProvider().Add("Notes/A.txt", "one");
        var store = new ResourceStore(files);
        // Resources is static, so the store is put in place only for this scope and the previous
        // one returns when it is disposed.
        using var scope = Resources.Use(store);
        var first = Resources.Load<TextAsset>("Notes/A");
        // Replaces the content behind a path that is already loaded. The cached object must win
        // until the unload below, after which "two" is read.
        files.Add("Notes/A.txt", "two");
        Assert.Same(first, Resources.Load<TextAsset>("Notes/A"));
        Resources.UnloadUnusedAssets();
        Assert.Equal("two", Resources.Load<TextAsset>("Notes/A")!.Text);
    }

    [Fact]
    public void Providers_are_searched_in_order_and_a_later_provider_fills_earlier_misses()
    {
        var store = new ResourceStore(new MemoryResourceProvider().Add("Notes/A.txt", "first"));
        // Makes the store remember a miss for B before the provider that has it is added. A is in
        // both providers and must keep coming from the first.
        Assert.Null(store.Load<TextAsset>("Notes/B"));
        store.AddProvider(new MemoryResourceProvider().Add("Notes/A.txt", "second").Add("Notes/B.txt", "b"));
        Assert.Equal("first", store.Load<TextAsset>("Notes/A")!.Text);
        Assert.Equal("b", store.Load<TextAsset>("Notes/B")!.Text);
    }

    [Fact]
    public void Files_in_a_folder_on_disk_load_by_path()
    {
        var dir = Directory.CreateTempSubdirectory("gatefall-res-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Level"));
            File.WriteAllText(Path.Combine(dir.FullName, "Level", "Level1.json"), """{"components":[{"type":"ContentKinds","i":3}]}""");
            var store = new ResourceStore(new FolderResourceProvider(dir.FullName));
            Assert.Equal(3, store.Load<ContentKinds>("Level/Level1")!.i);
            // Files are listed relative to the provider's folder, with forward slashes and the
            // extension, while Load takes the path without the extension.
            Assert.Equal(["Level/Level1.json"], store.Providers[0].ListFiles());
        }
        finally
        {
            // In a finally block, so the folder goes even when an assertion fails.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_component_type_yields_that_component_of_the_template_root()
    {
        var store = new ResourceStore(new MemoryResourceProvider()
            .Add("Prefabs/Ball.json", """{"name":"Ball","components":[{"type":"ContentKinds","i":2}],"children":[{"name":"Body","components":[{"type":"ContentLinker"}]}]}"""));
        var kinds = store.Load<ContentKinds>("Prefabs/Ball")!;
        // The component belongs to the cached template itself, not to an instance, so a change to
        // it would be seen by later loads.
        Assert.Same(store.Load<GameObject>("Prefabs/Ball"), kinds.GameObject);
        // ContentLinker sits on the child Body, and only the root is searched, so the answer is
        // null with a message of its own.
        Assert.Null(store.Load<ContentLinker>("Prefabs/Ball"));
        Assert.Equal(1, Lines("Resource 'Prefabs/Ball': the template's root object has no ContentLinker"));
    }

    [Fact]
    public void LoadAll_returns_every_asset_of_the_kind_under_a_folder_in_path_order()
    {
        var store = new ResourceStore(new MemoryResourceProvider()
            .Add("cars/b.json", """{"components":[{"type":"ContentKinds","i":2}]}""")
            .Add("cars/a.json", """{"components":[{"type":"ContentKinds","i":1}]}""")
            .Add("cars/sub/c.json", """{"components":[{"type":"ContentKinds","i":3}]}""")
            .Add("cars/plain.json", "{}")
            .Add("cars/broken_9f1.json", """{"nope":1}""")
            .Add("cars/readme.txt", "text")
            .Add("carsother/x.json", """{"components":[{"type":"ContentKinds","i":9}]}"""));
        // plain.json has no ContentKinds and is passed over, the broken file is skipped, and
        // carsother is left out although its name starts with cars.
        Assert.Equal([1, 2, 3], store.LoadAll<ContentKinds>("cars").Select(k => k.i));
        // The order is that of the whole path, not of the asset name: c comes last because its
        // path is cars/sub/c. A slash after the folder name makes no difference.
        Assert.Equal(["a", "b", "plain", "c"], store.LoadAll<GameObject>("cars/").Select(g => g.Name));
        // Both calls above met the broken file, yet it is reported once.
        Assert.Equal(1, Lines("cars/broken_9f1.json"));
        // As text, each file counts, even the JSON that cannot be built into a template.
        Assert.Equal(["a", "b", "broken_9f1", "plain", "readme", "c"], store.LoadAll<TextAsset>("cars").Select(t => t.Name));
        Assert.Empty(store.LoadAll<TextAsset>("../cars"));
    }

    [Fact]
    public void A_data_asset_reads_any_plain_class_with_template_value_kinds()
    {
        var store = new ResourceStore(new MemoryResourceProvider().Add("Table/LevelTable_LevelDatas.json", """
            {"title":"main", "rows":[{"Name":"Level1","Need":10,"Sign":"Div","Offset":[0,1,0],"Tint":"#FF0000"},{"Name":"Level2","Need":20}]}
            """));
        var table = store.Load<ContentTable>("Table/LevelTable_LevelDatas")!;
        // Load and LoadJson give the same cached object for the same path and type.
        Assert.Same(table, store.LoadJson<ContentTable>("Table/LevelTable_LevelDatas"));
        Assert.Equal("main", table.title);
        Assert.Equal(("Level1", 10, GateSign.Div, Vector3.UnitY, Color.Red), (table.rows[0].Name, table.rows[0].Need, table.rows[0].Sign, table.rows[0].Offset, table.rows[0].Tint));
        // Fields left out of the JSON keep the defaults of the class, here Add and white, and do
        // not raise an error.
        Assert.Equal(("Level2", 20, GateSign.Add, Color.White), (table.rows[1].Name, table.rows[1].Need, table.rows[1].Sign, table.rows[1].Tint));
    }

    /// <summary>
    /// Unknown fields, a number written as a string, an unknown enum name and a short vector are
    /// all refused rather than guessed at. The last two rows have no field to point to: one is cut
    /// off in the middle, the other is a bare null.
    /// </summary>
    [Theory]
    [InlineData("""{"rows":[{"Name":"L1","Needed":3}]}""", "field '$.rows[0].Needed'")]
    [InlineData("""{"rows":[{"Name":"L1","Need":"3"}]}""", "field '$.rows[0].Need'")]
    [InlineData("""{"rows":[{"Name":"L1","Sign":"Pow"}]}""", "field '$.rows[0].Sign'")]
    [InlineData("""{"rows":[{"Name":"L1","Offset":[1,2]}]}""", "expected an array of 3 numbers")]
    [InlineData("""{"rows":[""", "Table/T.json: ")]
    [InlineData("null", "the document is null")]
    public void A_broken_data_asset_names_the_file_and_the_json_path(string json, string piece)
    {
        var store = new ResourceStore(new MemoryResourceProvider().Add("Table/T.json", json));
        var e = Assert.Throws<ContentException>(() => store.LoadOrThrow("Table/T", typeof(ContentTable)));
        Assert.StartsWith("Table/T.json: ", e.Message);
        Assert.Contains(piece, e.Message);
        // The same file through Load gives null, so the exception stays with LoadOrThrow.
        Assert.Null(store.Load<ContentTable>("Table/T"));
    }

    [Fact]
    public void A_registered_loader_serves_loads_and_template_asset_fields()
    {
        // The order of the extensions is the order of preference: One.cst is chosen although
        // One.txt was added to the provider first. The path handed to the loader has no extension.
        ResourceLoaders.Register<ContentCustomAsset>([".cst", ".txt"], file => new ContentCustomAsset(file.Path, file.ReadAllText()));
        var store = new ResourceStore(new MemoryResourceProvider()
            .Add("Custom/One.txt", "from txt")
            .Add("Custom/One.cst", "from cst")
            .Add("Custom/User.json", """{"components":[{"type":"ContentLinker","custom":"Custom/One"}]}"""));
        Assert.Equal(("Custom/One", "from cst"), (store.Load<ContentCustomAsset>("Custom/One")!.Path, store.Load<ContentCustomAsset>("Custom/One")!.Text));
        // An asset field in a template goes through the same cache, so it holds the same object as
        // a direct load.
        Assert.Same(store.Load<ContentCustomAsset>("Custom/One"), store.Load<ContentLinker>("Custom/User")!.custom);
        // The requested type is part of the lookup: the same path read as text still gives the
        // .txt file, though a custom asset is already cached under it.
        Assert.Equal("from txt", store.Load<TextAsset>("Custom/One")!.Text);
    }

    private sealed class BytesAsset(int length, string path)
    {
        public int Length { get; } = length;
        public string Path { get; } = path;
    }

    [Fact]
    public void Loaders_registered_from_bytes_or_a_stream_get_the_content_and_the_path()
    {
        ResourceLoaders.RegisterBytes<BytesAsset>([".bin"], (bytes, path) => new BytesAsset(bytes.Length, path));
        // Both types claim .bin, so the type asked for, not the extension, decides which loader
        // runs on Raw/Data.bin.
        ResourceLoaders.RegisterStream<StreamAsset>([".bin"], (stream, path) => new StreamAsset(new StreamReader(stream).ReadToEnd(), path));
        var store = new ResourceStore(new MemoryResourceProvider().Add("Raw/Data.bin", "12345"));
        var bytes = store.Load<BytesAsset>("Raw/Data")!;
        var stream = store.Load<StreamAsset>("Raw/Data")!;
        Assert.Equal((5, "Raw/Data"), (bytes.Length, bytes.Path));
        Assert.Equal(("12345", "Raw/Data"), (stream.Text, stream.Path));
        // An extension needs its leading dot and the list must not be empty. Both are refused at
        // registration, before a load could miss the file.
        Assert.Throws<ArgumentException>(() => ResourceLoaders.Register<BytesAsset>(["bin"], _ => new BytesAsset(0, "")));
        Assert.Throws<ArgumentException>(() => ResourceLoaders.Register<BytesAsset>([], _ => new BytesAsset(0, "")));
    }

    private sealed class StreamAsset(string text, string path)
    {
        public string Text { get; } = text;
        public string Path { get; } = path;
    }
}

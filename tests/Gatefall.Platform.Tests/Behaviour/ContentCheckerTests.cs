using Gatefall.Platform.Content;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class ContentCheckerTests
{
    private static MemoryResourceProvider Good() => new MemoryResourceProvider()
        .Add("Scenes/Main.json", """{"children":[{"name":"World"}]}""")
        .Add("Prefabs/Ball.json", """{"components":[{"type":"ContentKinds","i":1}]}""")
        .Add("Level/Level1.json", """{"children":[{"template":"Prefabs/Ball"}]}""")
        .Add("Data/Table.json", """{"rows":[{"Name":"Level1","Need":3}]}""")
        .Add("AudioClip/coin.wav", "not json, not checked")
        .Add("Notes/readme.txt", "text");

    [Fact]
    public void Good_content_passes_and_is_counted_by_kind()
    {
        var report = ContentChecker.Check(new ResourceStore(Good()));
        Assert.Empty(report.Errors);
        Assert.Equal((2, 1, 1), (report.Templates, report.Scenes, report.DataAssets));
        Assert.Equal("2 templates, 1 scenes, 1 data assets: 0 errors", report.Summary);
    }

    [Fact]
    public void Every_error_is_reported_with_file_object_and_field()
    {
        var files = Good()
            .Add("Level/Level2.json", """{"children":[{"name":"Gate","components":[{"type":"ContentKinds","num":3}]}]}""")
            .Add("Scenes/Menu.json", """{"children":[{"name":"Hall","components":[{"type":"ContentLinker","target":{"ref":"../Nope"}}]}]}""")
            .Add("Data/Table.json", """{"rows":[{"Name":"Level1","Need":"many"}]}""")
            .Add("Table/Undeclared.json", """{"rows":[]}""");
        var report = ContentChecker.Check(new ResourceStore(files));
        Assert.False(report.Ok);
        Assert.Collection(report.Errors,
            e => Assert.StartsWith("Data/Table.json: field '$.rows[0].Need'", e),
            e => Assert.StartsWith("Level/Level2.json: object 'Level2/Gate', field 'ContentKinds.num': unknown field", e),
            e => Assert.StartsWith("Scenes/Menu.json: object 'Menu/Hall', field 'ContentLinker.target': broken reference '../Nope'", e),
            e =>
            {
                Assert.StartsWith("Table/Undeclared.json: object 'Undeclared', field 'rows': unknown key", e);
                Assert.EndsWith("mark its class with [DataAsset(\"Table/Undeclared\")])", e);
            });
    }

    [Fact]
    public void A_declared_data_asset_that_is_missing_is_an_error()
    {
        var files = new MemoryResourceProvider().Add("Scenes/Main.json", "{}");
        var report = ContentChecker.Check(new ResourceStore(files));
        Assert.Equal(["Data/Table.json: declared as the data asset ContentTable but no such file exists"], report.Errors);
    }

    [Fact]
    public void The_check_ignores_what_the_store_had_cached()
    {
        var files = Good();
        var store = new ResourceStore(files);
        Assert.NotNull(store.Load<GameObject>("Level/Level1"));
        files.Add("Level/Level1.json", """{"children":[{"template":"Prefabs/Gone"}]}""");
        var report = ContentChecker.Check(store);
        Assert.Equal(["Level/Level1.json: object 'Level1/Gone', field 'template': unknown template 'Prefabs/Gone'"], report.Errors);
    }
}

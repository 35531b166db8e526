using Gatefall.Platform.Content;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class ContentSceneTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly IDisposable _scope;
    private readonly MemoryLogSink _log = new();

    public ContentSceneTests()
    {
        _scope = Resources.Use(new ResourceStore(new MemoryResourceProvider()
            .Add("Scenes/Main.json", """
                {"name":"Main","pos":[0,10,0],"children":[
                   {"name":"UIManager","components":[{"type":"ContentLinker","target":{"ref":"../Canvas"}}]},
                   {"name":"Canvas","pos":[1,0,0],"children":[{"name":"Layer"}]},
                   {"name":"Hidden","active":false}
                 ]}
                """)
            .Add("Scenes/Broken.json", """{"children":[{"name":"X","components":[{"type":"NoSuchThing"}]}]}""")));
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _scope.Dispose();
        _rt.Dispose();
    }

    private string[] Roots() => _rt.Roots.Where(r => r.IsLive).Select(r => r.Name).ToArray();

    [Fact]
    public void Loading_a_scene_replaces_what_does_not_survive_at_the_end_of_the_frame()
    {
        var keeper = new GameObject("GamePlay");
        keeper.DontDestroyOnLoad();
        var old = new GameObject("OldLevel");
        ContentLinker.AwakeLog = new();

        _rt.LoadScene("Main");
        Assert.True(old.IsLive);
        _rt.Frame(0.02f);

        Assert.False(old.IsLive);
        Assert.True(keeper.IsLive);
        Assert.Equal(["GamePlay", "UIManager", "Canvas", "Hidden"], Roots());
        Assert.Equal("Main", _rt.ActiveScene);
        var ui = _rt.Roots.Single(r => r.Name == "UIManager");
        var canvas = _rt.Roots.Single(r => r.Name == "Canvas");
        Assert.Same(canvas, ui.GetComponent<ContentLinker>()!.target);
        Assert.Equal(["UIManager:Canvas:live"], ContentLinker.AwakeLog);
        Assert.Equal(new System.Numerics.Vector3(1, 10, 0), canvas.Transform.Position);
        Assert.True(canvas.ActiveInHierarchy);
        Assert.False(_rt.Roots.Single(r => r.Name == "Hidden").ActiveSelf);
        ContentLinker.AwakeLog = null;
    }

    [Fact]
    public void Loading_the_same_scene_again_builds_fresh_objects()
    {
        _rt.LoadSceneNow("Main");
        var first = _rt.Roots.Single(r => r.Name == "Canvas");
        _rt.LoadScene("Main");
        _rt.Frame(0.02f);
        Assert.False(first.IsLive);
        Assert.Equal(["UIManager", "Canvas", "Hidden"], Roots());
        Assert.Same(_rt.Roots.Single(r => r.Name == "Canvas"), _rt.Roots.Single(r => r.Name == "UIManager").GetComponent<ContentLinker>()!.target);
    }

    [Theory]
    [InlineData("Nowhere", "Resource 'Scenes/Nowhere' (GameObject) was not found")]
    [InlineData("Broken", "Scenes/Broken.json: object 'Broken/X', field 'components[0].type': unknown component 'NoSuchThing'")]
    public void A_missing_or_broken_scene_keeps_the_current_objects_and_logs_why(string scene, string message)
    {
        var current = new GameObject("Current");
        _rt.LoadScene(scene);
        _rt.Frame(0.02f);
        Assert.True(current.IsLive);
        Assert.True(_log.Contains(message));
        Assert.True(_log.Contains($"Scene '{scene}' could not be found."));
    }
}

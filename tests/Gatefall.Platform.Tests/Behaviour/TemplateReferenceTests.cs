/*
 * Checks where the references and overrides in JSON templates end up once a template is loaded and
 * instantiated. Files held in memory feed a ResourceStore, ContentLoader turns a path into a
 * template object, and Runtime.Instantiate makes the copy that most assertions inspect. A ref path
 * must land inside the copy it belongs to, while an asset path must keep pointing at the object
 * cached in the store. The tests therefore compare by identity with Assert.Same, since an
 * equal-looking object from another copy would be the wrong one.
 */
using System.Numerics;
using Gatefall.Platform.Content;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class TemplateReferenceTests : IDisposable
{
    /// <summary>
    /// RethrowHookExceptions is set so that an exception in a component hook surfaces in the test
    /// instead of passing unnoticed.
    /// </summary>
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A ref path starts at the object holding the component: ".." goes to the parent and a leading
    /// "/" starts at the root. In L.json the trigger's "../.." climbs through Bucket to L. In an
    /// override the root is that of the overriding file, so "/Other" in Nested.json means the child
    /// of N, not something inside Ball. In an override block "." is the template's own root and
    /// other keys are paths below it.
    /// </summary>
    private static readonly MemoryResourceProvider Files = new MemoryResourceProvider()
        .Add("Level/L.json", """
            {"name":"L","components":[{"type":"ContentLinker","target":{"ref":"Bucket/DestroyTrigger 1"},"container":{"ref":"Balls"},
                                       "kinds":{"ref":"Balls/B1"},"others":[{"ref":"/"},{"ref":"Bucket/DestroyTrigger 1"}],
                                       "prefab":"Prefabs/Ball","prefabKinds":"Prefabs/Ball","notes":"Notes/Readme"}],
             "children":[
               {"name":"Balls","children":[{"name":"B1","components":[{"type":"ContentKinds","i":1}]}]},
               {"name":"Bucket","children":[{"name":"DestroyTrigger 1","components":[{"type":"ContentLinker","target":{"ref":"../.."},"container":{"ref":"/Balls"}}]}]}
             ]}
            """)
        .Add("Prefabs/Ball.json", """
            {"name":"Ball","tag":"Ball","components":[{"type":"ContentKinds","i":1,"s":"base","v3":[1,1,1]}],
             "children":[{"name":"Body","components":[{"type":"ContentKinds","i":10},{"type":"ContentLinker","target":{"ref":".."}}]}]}
            """)
        .Add("Level/Nested.json", """
            {"name":"N","children":[
               {"name":"Other"},
               {"template":"Prefabs/Ball","name":"Ball A","pos":[1,2,3],
                "override":{".":{"ContentKinds":{"i":5},"tag":"Special"},
                            "Body":{"active":false,"ContentKinds":{"s":"body"},"ContentLinker":{"target":{"ref":"/Other"}}}},
                "components":[{"type":"ContentLinker","target":{"ref":"Body"}}],
                "children":[{"name":"Extra"}]},
               {"template":"Prefabs/Ball"}
             ]}
            """)
        .Add("Prefabs/RedBall.json", """{"template":"Prefabs/Ball","override":{".":{"ContentKinds":{"s":"red"}}}}""")
        .Add("Notes/Readme.txt", "hello");

    /// <summary>
    /// A new store on each call keeps one test's cached templates out of another; the file set
    /// itself is shared.
    /// </summary>
    private static ResourceStore NewStore() => new(Files);

    [Fact]
    public void References_inside_a_template_point_into_each_copy()
    {
        var template = ContentLoader.LoadTemplateOrThrow("Level/L", NewStore());
        var a = _rt.Instantiate(template, null);
        var b = _rt.Instantiate(template, null);
        foreach (var copy in new[] { a, b })
        {
            // The type of the field decides what a path yields: target receives the GameObject,
            // container the Transform and kinds the ContentKinds component found on B1.
            var link = copy.GetComponent<ContentLinker>()!;
            var trigger = copy.Transform.Find("Bucket/DestroyTrigger 1")!.GameObject;
            Assert.Same(trigger, link.target);
            Assert.Same(copy.Transform.Find("Balls"), link.container);
            Assert.Same(copy.Transform.Find("Balls/B1")!.GetComponent<ContentKinds>(), link.kinds);
            // The others list holds ContentLinker components, so "/" gives the root's own linker,
            // which is link itself.
            Assert.Equal([link, trigger.GetComponent<ContentLinker>()!], link.others!);
            var inner = trigger.GetComponent<ContentLinker>()!;
            Assert.Same(copy, inner.target);
            Assert.Same(copy.Transform.Find("Balls"), inner.container);
        }
        // Two copies of one template must not share a target, or acting on one level would reach
        // into the other.
        Assert.NotSame(a.GetComponent<ContentLinker>()!.target, b.GetComponent<ContentLinker>()!.target);
    }

    [Fact]
    public void Asset_references_are_shared_with_the_cache_not_copied()
    {
        var store = NewStore();
        var template = ContentLoader.LoadTemplateOrThrow("Level/L", store);
        var link = _rt.Instantiate(template, null).GetComponent<ContentLinker>()!;
        // Loading the path again returns the object the link already holds, which shows that the
        // reference went through the store's cache.
        var ball = store.Load<GameObject>("Prefabs/Ball");
        Assert.Same(ball, link.prefab);
        Assert.Same(ball!.GetComponent<ContentKinds>(), link.prefabKinds);
        // The cached asset belongs to no runtime; instantiating the level that refers to it must
        // not bring it to life.
        Assert.Null(ball.Runtime);
        Assert.Equal("hello", link.notes!.Text);
    }

    [Fact]
    public void Nested_templates_take_overrides_without_changing_the_original()
    {
        var store = NewStore();
        var level = _rt.Instantiate(ContentLoader.LoadTemplateOrThrow("Level/Nested", store), null);
        // Nested copies are found under their plain names; the "(Clone)" suffix is put on the
        // instantiated root, not on these children.
        var a = level.Transform.Find("Ball A")!.GameObject;
        var plain = level.Transform.Find("Ball")!.GameObject;

        Assert.Equal(("Special", new Vector3(1, 2, 3)), (a.Tag, a.Transform.LocalPosition));
        // An override replaces the named fields alone: i becomes 5, while s and v3 keep the values
        // from Ball.json.
        Assert.Equal((5, "base", Vector3.One), (a.GetComponent<ContentKinds>()!.i, a.GetComponent<ContentKinds>()!.s, a.GetComponent<ContentKinds>()!.v3));
        var body = a.Transform.Find("Body")!.GameObject;
        Assert.False(body.ActiveSelf);
        Assert.Equal((10, "body"), (body.GetComponent<ContentKinds>()!.i, body.GetComponent<ContentKinds>()!.s));
        Assert.Same(level.Transform.Find("Other")!.GameObject, body.GetComponent<ContentLinker>()!.target);
        // This linker is added by the node in Nested.json, and its path "Body" starts at Ball A,
        // so it reaches a child that came from the template.
        Assert.Same(body, a.GetComponent<ContentLinker>()!.target);
        // Children from the template come first, and those added by the node follow.
        Assert.Equal(["Body", "Extra"], a.Transform.Children.Select(c => c.GameObject.Name));

        // The second use of the same template has no overrides, so a leak from Ball A would show
        // here as "Special" or 5.
        Assert.Equal(("Ball", 1), (plain.Tag, plain.GetComponent<ContentKinds>()!.i));
        Assert.Same(plain, plain.Transform.Find("Body")!.GetComponent<ContentLinker>()!.target);

        // The cached original is checked last, after both nested copies exist, because overrides
        // written into it would also spoil later loads.
        var original = store.Load<GameObject>("Prefabs/Ball")!;
        Assert.Equal(("Ball", 1, "base"), (original.Tag, original.GetComponent<ContentKinds>()!.i, original.GetComponent<ContentKinds>()!.s));
        Assert.True(original.Transform.Find("Body")!.GameObject.ActiveSelf);
        Assert.Same(original, original.Transform.Find("Body")!.GetComponent<ContentLinker>()!.target);
    }

    [Fact]
    public void A_template_can_be_a_variant_of_another()
    {
        var store = NewStore();
        var red = _rt.Instantiate(ContentLoader.LoadTemplateOrThrow("Prefabs/RedBall", store), null);
        // RedBall.json gives no name, so the name comes from the base template and not from the
        // file; i also stays at the base value 1.
        Assert.Equal(("Ball(Clone)", "Ball", "red", 1), (red.Name, red.Tag, red.GetComponent<ContentKinds>()!.s, red.GetComponent<ContentKinds>()!.i));
        Assert.Same(red, red.Transform.Find("Body")!.GetComponent<ContentLinker>()!.target);
        Assert.Equal("base", store.Load<ContentKinds>("Prefabs/Ball")!.s);
    }

    [Fact]
    public void Instantiated_template_runs_hooks_only_on_the_copy_with_references_already_remapped()
    {
        // The log is static, so it is set just for this test and put back to null at the end.
        ContentLinker.AwakeLog = new();
        var template = ContentLoader.LoadTemplateOrThrow("Level/L", NewStore());
        // Loading builds the template's objects without running Awake on them.
        Assert.Empty(ContentLinker.AwakeLog);
        _rt.Instantiate(template, null);
        // The parent wakes before its child. The second entry names its target "L(Clone)" and not
        // "L", so the reference already pointed into the copy when Awake ran.
        Assert.Equal(["L(Clone):DestroyTrigger 1:live", "DestroyTrigger 1:L(Clone):live"], ContentLinker.AwakeLog);
        ContentLinker.AwakeLog = null;
    }

    /// <summary>
    /// Twin exists in two namespaces, so its rows use full names; ContentKinds can be found either
    /// way.
    /// </summary>
    public static TheoryData<string, Type> Names => new()
    {
        { "ContentKinds", typeof(ContentKinds) },
        { "Gatefall.Platform.Tests.Support.ContentKinds", typeof(ContentKinds) },
        { "Gatefall.Platform.Tests.Support.Left.Twin", typeof(Support.Left.Twin) },
        { "Gatefall.Platform.Tests.Support.Right.Twin", typeof(Support.Right.Twin) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Component_names_resolve_by_unique_short_name_or_full_name(string name, Type expected)
    {
        Assert.Equal(expected, ComponentTypes.Resolve(name));
        // With the $$ prefix single braces are literal JSON, and the doubled ones insert the name.
        var template = ContentLoader.ParseTemplate($$"""{"components":[{"type":"{{name}}"}]}""", "R.json", new ResourceStore());
        // The template lists one component, yet it sits at index 1 because a new object already
        // has one at index 0.
        Assert.IsType(expected, template.Components[1]);
    }
}

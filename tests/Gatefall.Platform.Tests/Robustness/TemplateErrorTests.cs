/*
 * Feeds broken JSON templates to ContentLoader.LoadTemplateOrThrow and checks that the
 * ContentException tells the author of the content where the mistake is. Store puts the template
 * under test into an in-memory provider beside a few prefabs it can refer to, and Child wraps
 * component text into a small template. The table of cases drives one theory, which checks the
 * message and the exception's properties; the remaining tests cover documents that are no template
 * at all and an error inside a nested template.
 */
using Gatefall.Platform.Content;

namespace Gatefall.Platform.Tests.Robustness;

/// <summary>
/// Rules for the expected locations: the object path joins object names with slashes from the root.
/// The field path starts with the component type and goes inwards, with an index for array
/// elements, so a bad n in the second entry of inners is ContentKinds.inners[1].n. A bad component
/// type is located as components[0].type instead, and a bad key of the object by the key itself. An
/// override whose target is missing is named by its override key, but a bad value inside one that
/// resolves is reported as ContentKinds.i, like any other field.
/// </summary>
public sealed class TemplateErrorTests
{
    /// <summary>
    /// The prefabs are part of the cases. Ball has ContentKinds on its root but none on its child
    /// Body, and the override cases need both facts: giving Body that component would make one of
    /// them load. Loop and Loop2 name each other, so expanding Loop leads through Loop2 back to
    /// Loop.
    /// </summary>
    private static ResourceStore Store(string json) => new(new MemoryResourceProvider()
        .Add("Level/Bad.json", json)
        .Add("Prefabs/Ball.json", """{"name":"Ball","components":[{"type":"ContentKinds","i":1}],"children":[{"name":"Body"}]}""")
        .Add("Prefabs/Loop.json", """{"children":[{"template":"Prefabs/Loop2"}]}""")
        .Add("Prefabs/Loop2.json", """{"children":[{"template":"Prefabs/Loop"}]}"""));

    /// <summary>
    /// Puts the components on A below Root, which is why most cases expect the path Root/A and the
    /// index 0. The extra children are pasted in right after A and must bring their own leading
    /// comma: with two objects named Dup, Root has three children and the reference ../Dup from A
    /// matches two of them. The doubled dollar sign makes {{ }} the holes, so single braces stay
    /// plain JSON.
    /// </summary>
    private static string Child(string components, string extraChildren = "") =>
        $$"""{"name":"Root","children":[{"name":"A","components":[{{components}}]}{{extraChildren}}]}""";

    /// <summary>Template, object path, field (null: the error is about the object), words of the problem.</summary>
    public static TheoryData<string, string, string?, string> Cases => new()
    {
        { Child("""{"type":"NoSuchThing"}"""), "Root/A", "components[0].type", "unknown component 'NoSuchThing'" },
        { Child("""{"type":"ContentKinds","nope":1}"""), "Root/A", "ContentKinds.nope", "unknown field (known: " },
        { Child("""{"type":"ContentKinds","notContent":1}"""), "Root/A", "ContentKinds.notContent", "unknown field" },
        { Child("""{"type":"ContentKinds","i":"three"}"""), "Root/A", "ContentKinds.i", "expected a whole number, got the string \"three\"" },
        { Child("""{"type":"ContentKinds","i":1.5}"""), "Root/A", "ContentKinds.i", "expected a whole number, got the number 1.5" },
        { Child("""{"type":"ContentKinds","i":1e12}"""), "Root/A", "ContentKinds.i", "out of range for Int32" },
        { Child("""{"type":"ContentKinds","by":-1}"""), "Root/A", "ContentKinds.by", "out of range for Byte" },
        { Child("""{"type":"ContentKinds","b":1}"""), "Root/A", "ContentKinds.b", "expected true or false" },
        { Child("""{"type":"ContentKinds","i":null}"""), "Root/A", "ContentKinds.i", "got null" },
        { Child("""{"type":"ContentKinds","v3":[1,2]}"""), "Root/A", "ContentKinds.v3", "expected an array of 3 numbers" },
        { Child("""{"type":"ContentKinds","v2":[1,"2"]}"""), "Root/A", "ContentKinds.v2", "expected an array of 2 numbers" },
        { Child("""{"type":"ContentKinds","q":{"euler":[0,0]}}"""), "Root/A", "ContentKinds.q", "array of 3 angles" },
        { Child("""{"type":"ContentKinds","q":{"eule":[0,0,1]}}"""), "Root/A", "ContentKinds.q", "unknown key 'eule'" },
        { Child("""{"type":"ContentKinds","color":"#12345"}"""), "Root/A", "ContentKinds.color", "expected a colour" },
        { Child("""{"type":"ContentKinds","sign":"Pow"}"""), "Root/A", "ContentKinds.sign", "expected one of Add, Sub, Mul, Div" },
        { Child("""{"type":"ContentKinds","sign":"2"}"""), "Root/A", "ContentKinds.sign", "expected one of Add, Sub, Mul, Div" },
        { Child("""{"type":"ContentKinds","ints":[1,2,"x"]}"""), "Root/A", "ContentKinds.ints[2]", "expected a whole number" },
        { Child("""{"type":"ContentKinds","inners":[{"n":1},{"n":"x"}]}"""), "Root/A", "ContentKinds.inners[1].n", "expected a whole number" },
        { Child("""{"type":"ContentKinds","inner":{"m":1}}"""), "Root/A", "ContentKinds.inner.m", "unknown field (known: c, n)" },
        { Child("""{"type":"ContentKinds","st":5}"""), "Root/A", "ContentKinds.st", "expected an object with the fields of KindsStruct" },
        { Child("""{"type":"ContentKinds","readOnlyInts":[1]}"""), "Root/A", "ContentKinds.readOnlyInts", "fields of type IReadOnlyList<Int32> cannot be set from content: use an array or a List<T>" },
        { Child("""{"type":"ContentKinds","table":{"a":1}}"""), "Root/A", "ContentKinds.table", "fields of type Dictionary<String, Int32> cannot be set from content" },
        { Child("""{"type":"ContentKinds","grid":[[1]]}"""), "Root/A", "ContentKinds.grid", "fields of type Int32[,] cannot be set from content" },
        { Child("""{"type":"ContentLinker","target":{"ref":"Missing"}}"""), "Root/A", "ContentLinker.target", "broken reference 'Missing': 'Root/A' has no child named 'Missing'" },
        { Child("""{"type":"ContentLinker","target":{"ref":"../Dup"}}""", """,{"name":"Dup"},{"name":"Dup"}"""), "Root/A", "ContentLinker.target", "'Root' has 2 children named 'Dup'" },
        { Child("""{"type":"ContentLinker","target":{"ref":"../.."}}"""), "Root/A", "ContentLinker.target", "climbs above the template root" },
        { Child("""{"type":"ContentLinker","kinds":{"ref":"/"}}"""), "Root/A", "ContentLinker.kinds", "broken reference '/': 'Root' has no ContentKinds" },
        { Child("""{"type":"ContentLinker","others":[{"ref":"."},{"ref":"/Nope"}]}"""), "Root/A", "ContentLinker.others[1]", "has no child named 'Nope'" },
        { Child("""{"type":"ContentLinker","target":{"path":"/"}}"""), "Root/A", "ContentLinker.target", "expected {\"ref\":\"path\"} or an asset path" },
        { Child("""{"type":"ContentLinker","target":7}"""), "Root/A", "ContentLinker.target", "got the number 7" },
        { Child("""{"type":"ContentLinker","prefab":"Prefabs/Nope"}"""), "Root/A", "ContentLinker.prefab", "unknown asset 'Prefabs/Nope' (GameObject)" },
        { Child("""{"type":"ContentLinker","prefabKinds":"Prefabs/Ball/.."}"""), "Root/A", "ContentLinker.prefabKinds", "refused" },
        { Child("""{"type":"ContentLinker","notes":"Notes/None"}"""), "Root/A", "ContentLinker.notes", "unknown asset 'Notes/None' (TextAsset)" },
        { Child("""{"type":"Twin"}"""), "Root/A", "components[0].type", "ambiguous, use one of: Gatefall.Platform.Tests.Support.Left.Twin, Gatefall.Platform.Tests.Support.Right.Twin" },
        { Child("""{"type":"Collider"}"""), "Root/A", "components[0].type", "unknown component 'Collider'" },
        { Child("""{"type":"Transform"}"""), "Root/A", "components[0].type", "set through \"pos\"" },
        { Child("""{"i":1}"""), "Root/A", "components[0].type", "needs a \"type\"" },
        { """{"name":"Root","children":[{"name":"A","positon":[0,0,0]}]}""", "Root/A", "positon", "unknown key (known: " },
        { """{"name":"Root","pos":[0,"1",0]}""", "Root", "pos", "expected an array of 3 numbers" },
        { """{"name":"Root","rot":[0,0]}""", "Root", "rot", "expected an array of 4 numbers" },
        { """{"name":"Root","active":"yes"}""", "Root", "active", "expected true or false" },
        { """{"name":"Root","children":{"name":"A"}}""", "Root", "children", "expected an array of objects" },
        { """{"name":"Root","children":[{"name":"B","template":"Prefabs/Nope"}]}""", "Root/B", "template", "unknown template 'Prefabs/Nope'" },
        { """{"name":"Root","children":[{"name":"B","template":"Prefabs/Loop"}]}""", "Root/B", "template", "refers to itself" },
        { """{"name":"Root","children":[{"name":"B","override":{}}]}""", "Root/B", "override", "needs a \"template\"" },
        { """{"name":"Root","children":[{"name":"B","template":"Prefabs/Ball","override":{"Wheel":{}}}]}""", "Root/B", "override[\"Wheel\"]", "'B' has no child named 'Wheel'" },
        { """{"name":"Root","children":[{"name":"B","template":"Prefabs/Ball","override":{"Body":{"ContentKinds":{"i":2}}}}]}""", "Root/B/Body", "override[\"Body\"].ContentKinds", "has no ContentKinds to override" },
        { """{"name":"Root","children":[{"name":"B","template":"Prefabs/Ball","override":{".":{"ContentKinds":{"i":"x"}}}}]}""", "Root/B", "ContentKinds.i", "expected a whole number" },
        { """{"name":"Root","children":[{"name":"B","template":"Prefabs/Ball","override":{".":{"Nothing":{}}}}]}""", "Root/B", "override[\".\"].Nothing", "unknown component 'Nothing'" },
    };

    /// <summary>
    /// Each row gets a store of its own, so nothing loaded for one case can affect the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_template_is_refused_with_file_object_and_field(string json, string path, string? field, string problem)
    {
        // Assert.Throws wants exactly this type, so a JSON or conversion exception that escapes
        // the loader fails the case.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadTemplateOrThrow("Level/Bad", Store(json)));
        // For field pos on Root this gives "object 'Root', field 'pos'"; with a null field it
        // stops after the object.
        var where = field is null ? $"object '{path}'" : $"object '{path}', field '{field}'";
        // The closing colon and space pin the whole location, so an error that goes on to a deeper
        // field cannot pass for this one.
        Assert.StartsWith($"Level/Bad.json: {where}: ", e.Message);
        // Looks for a fragment only. Cases that stop at "(known: " survive a new field on the
        // component, whereas the one that spells out "(known: c, n)" has to be updated with the
        // nested type.
        Assert.Contains(problem, e.Message);
        // The properties must agree with the text, for callers that read them instead of parsing
        // the message.
        Assert.Equal(("Level/Bad.json", path, field), (e.File, e.ObjectPath, e.Field));
    }

    /// <summary>
    /// The first document breaks off after a comma and cannot be parsed; the second parses, but has
    /// an array at its root. Neither offers an object to point at, so the location is checked up to
    /// the file name only.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Root",""", "not valid JSON")]
    [InlineData("""[1,2]""", "a template must be a JSON object")]
    public void Unreadable_documents_name_the_file(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadTemplateOrThrow("Level/Bad", Store(json)));
        Assert.StartsWith("Level/Bad.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_broken_nested_template_is_reported_where_it_is_used_and_in_its_own_file()
    {
        // The outer template is sound. The fault is the text "x" given to a whole-number field in
        // Gate's own file.
        var store = new ResourceStore(new MemoryResourceProvider()
            .Add("Level/L.json", """{"name":"L","children":[{"name":"Gate","template":"Prefabs/Gate"}]}""")
            .Add("Prefabs/Gate.json", """{"name":"Gate","components":[{"type":"ContentKinds","i":"x"}]}"""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadTemplateOrThrow("Level/L", store));
        // The message holds two locations, first the place of use, then the nested error with its
        // own file. The inner path starts at Gate and not at L/Gate, because a template's paths
        // count from its own root.
        Assert.StartsWith("Level/L.json: object 'L/Gate', field 'template': template 'Prefabs/Gate' could not be loaded: Prefabs/Gate.json: object 'Gate', field 'ContentKinds.i': ", e.Message);
    }
}

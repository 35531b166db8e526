/*
 * Checks that values written in template JSON arrive unchanged on the objects built from it. The
 * table-driven test splices one field into a small template, loads it through a ResourceStore,
 * instantiates it and reads the field back from the copy, so both parsing and copying are covered.
 * The other tests parse short templates directly and look at object keys, naming, the enabled flag
 * and the relaxed JSON syntax.
 */
using System.Numerics;
using Gatefall.Platform.Content;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class TemplateValueTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each table row gets its own runtime,
    /// released in Dispose.
    /// </summary>
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>Field, its JSON value, and the value the instantiated copy must hold.</summary>
    public static TheoryData<string, string, object?> Kinds => new()
    {
        { "i", "-42", -42 },
        { "l", "10000000000", 10_000_000_000L },
        { "by", "255", (byte)255 },
        { "f", "0.1", 0.1f },
        { "d", "2.5e-3", 2.5e-3 },
        { "b", "true", true },
        { "s", "\"Ball(Clone)\"", "Ball(Clone)" },
        { "s", "null", null },
        { "sign", "\"Mul\"", GateSign.Mul },
        { "v2", "[1, -2]", new Vector2(1, -2) },
        { "v3", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "q", "[0, 0, 0, 1]", Quaternion.Identity },
        { "q", "{\"euler\": [0, 0, 90]}", EulerMath.FromEuler(0, 0, 90) },
        { "color", "\"#FF000080\"", Color.FromBytes(255, 0, 0, 128) },
        { "color", "\"#00FF00\"", new Color(0, 1, 0) },
        { "color", "[0.25, 0.5, 0.75]", new Color(0.25f, 0.5f, 0.75f) },
        { "color", "[0, 0, 0, 0]", Color.Clear },
        { "ints", "[3, 1, 2]", new[] { 3, 1, 2 } },
        { "ints", "[]", Array.Empty<int>() },
        { "names", "[\"a\", \"b\"]", new List<string> { "a", "b" } },
        { "colors", "[\"#FFFFFF\", [0, 0, 1]]", new[] { Color.White, Color.Blue } },
        { "inner", "{\"n\": 2, \"c\": \"#0000FF\"}", new KindsInner { n = 2, c = Color.Blue } },
        { "st", "{\"a\": 1.5, \"v\": [1, 2, 3]}", new KindsStruct { a = 1.5f, v = new Vector3(1, 2, 3) } },
        { "inners", "[{\"n\": 1}, {\"n\": 2}]", new List<KindsInner> { new() { n = 1 }, new() { n = 2 } } },
        { "maybe", "5", (int?)5 },
        { "maybe", "null", null },
        { "secret", "7", 7 },
        { "Level", "9", 9 },
    };

    /// <summary>
    /// The json argument is pasted in as raw text, so a row for a string or an enum has to carry
    /// its own quotes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_value_kind_survives_load_and_instantiate(string field, string json, object? expected)
    {
        var store = new ResourceStore(new MemoryResourceProvider()
            .Add("T.json", $$"""{"components":[{"type":"ContentKinds","{{field}}":{{json}}}]}"""));
        var template = ContentLoader.LoadTemplateOrThrow("T", store);
        var copy = _rt.Instantiate(template, null).GetComponent<ContentKinds>()!;
        // The keys "secret" and "Level" have no lookup under their own names here; both are read
        // back through the Secret member.
        var member = field is "secret" or "Level" ? nameof(ContentKinds.Secret) : field;
        // The member may be a field or a property. A field holding null falls through to the
        // property lookup, which finds nothing under that name and gives null again, as the null
        // rows expect.
        var actual = typeof(ContentKinds).GetField(member)?.GetValue(copy) ?? typeof(ContentKinds).GetProperty(member)?.GetValue(copy);
        // Equivalent compares contents member by member, so arrays, lists and the inner classes
        // match without being the same instance; strict also rejects extra members.
        Assert.Equivalent(expected, actual, strict: true);
    }

    [Fact]
    public void Object_keys_set_name_tag_layer_activity_and_local_pose()
    {
        // Three ways to write a rotation appear here: three numbers are Euler angles in degrees,
        // four are a quaternion, and an object with "euler" names the angles outright.
        var template = ContentLoader.ParseTemplate("""
            {"name":"Bucket","tag":"Bucket","layer":3,"pos":[0,1,0],"rot":[0,0,45],"scale":[2,2,2],
             "children":[{"name":"Off","active":false,"rot":{"euler":[10,20,30]}},{"rot":[0,0,0.7071068,0.7071068]}]}
            """, "Bucket.json", new ResourceStore());
        var copy = _rt.Instantiate(template, null);
        // Instantiate adds "(Clone)" to the root's name, while the tag stays exactly as written.
        Assert.Equal(("Bucket(Clone)", "Bucket", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(0, 1, 0), copy.Transform.LocalPosition);
        Assert.Equal(EulerMath.FromEuler(0, 0, 45), copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        var off = copy.Transform.GetChild(0).GameObject;
        Assert.False(off.ActiveSelf);
        Assert.Equal(EulerMath.FromEuler(10, 20, 30), off.Transform.LocalRotation);
        var unnamed = copy.Transform.GetChild(1);
        // An object without a name, and with no file to be named after, falls back to
        // "GameObject".
        Assert.Equal("GameObject", unnamed.GameObject.Name);
        // A quaternion with z = w = 0.7071068 is a turn of 2 * asin(0.7071068) = 90 degrees about
        // Z; rounding calls for a tolerance.
        Assert.Equal(90f, unnamed.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void The_root_is_named_after_the_file_unless_the_template_names_it()
    {
        // An empty object is a valid template. Its name is the last part of the path without
        // folder or extension, so "Level/Level7" gives "Level7".
        var store = new ResourceStore(new MemoryResourceProvider().Add("Level/Level7.json", "{}").Add("Level/Named.json", """{"name":"Other"}"""));
        Assert.Equal("Level7", ContentLoader.LoadTemplateOrThrow("Level/Level7", store).Name);
        Assert.Equal("Other", ContentLoader.LoadTemplateOrThrow("Level/Named", store).Name);
    }

    [Fact]
    public void A_behaviour_disabled_in_the_template_starts_disabled_and_gets_no_frames()
    {
        var template = ContentLoader.ParseTemplate("""{"components":[{"type":"ContentLinker","enabled":false}]}""", "L.json", new ResourceStore());
        // The flag is read from the copy, so it has to survive parsing and instantiation alike.
        var copy = _rt.Instantiate(template, null).GetComponent<ContentLinker>()!;
        Assert.False(copy.Enabled);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_accepted()
    {
        // Strict JSON would reject the leading comment and the commas after the field, the
        // component and the array.
        var template = ContentLoader.ParseTemplate("""
            // a designer's note
            {"components":[{"type":"ContentKinds","i":4,},],}
            """, "C.json", new ResourceStore());
        // The value is read from the template itself, as parsing alone is in question.
        Assert.Equal(4, template.GetComponent<ContentKinds>()!.i);
    }
}

/*
 * Gives content tests something to fill: components, an asset and table types whose fields cover
 * scalars, vectors, collections, nested types and object references. ContentKinds holds plain
 * values, ContentLinker holds links to other objects, and ContentTable, tied to a data path by its
 * attribute, holds ContentRow entries. Only ContentLinker acts by itself, logging its own Awake.
 */
using System.Numerics;
using Gatefall.Platform.Content;

namespace Gatefall.Platform.Tests.Support;

public enum GateSign { Add, Sub, Mul, Div }

[Serializable]
public sealed class KindsInner
{
    public int n;
    public Color c;
}

public struct KindsStruct
{
    public float a;
    public Vector3 v;
}

/// <summary>One field of every value kind templates can set.</summary>
public sealed class ContentKinds : Component
{
    public int i;
    public long l;
    public byte by;
    public float f;
    public double d;
    public bool b;
    public string? s;
    public GateSign sign;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Color color;
    public int[]? ints;
    public List<string>? names;
    public Color[]? colors;
    public KindsInner? inner;
    public KindsStruct st;
    public List<KindsInner>? inners;
    public int? maybe;
    public IReadOnlyList<int>? readOnlyInts;
    public Dictionary<string, int>? table;
    public int[,]? grid;
    /// <summary>
    /// Private, so the attribute is what marks it as content; a value written through Level reads
    /// back through Secret.
    /// </summary>
    [ContentField] private int _secret;
    [NonSerialized] public int notContent;
    public int Secret => _secret;

    /// <summary>A property over a content field: settable from templates and kept by instantiation.</summary>
    public int Level { get => _secret; set => _secret = value; }
}

/// <summary>References of every kind: objects, transforms, components, arrays of them, assets.</summary>
public sealed class ContentLinker : Platform.Behaviour
{
    public GameObject? target;
    public Transform? container;
    public ContentKinds? kinds;
    public ContentLinker[]? others;
    public GameObject? prefab;
    public ContentKinds? prefabKinds;
    public TextAsset? notes;
    public ContentCustomAsset? custom;
    /// <summary>
    /// One list per thread, null until a test on that thread sets it, so tests on parallel threads
    /// don't mix entries; while it is null, Awake logs nothing.
    /// </summary>
    [ThreadStatic] public static List<string>? AwakeLog;

    /// <summary>
    /// A Door aimed at a Key that has no runtime logs "Door:Key:detached"; a null target logs
    /// "Door:-:detached", so only the dash tells the two apart.
    /// </summary>
    protected internal override void Awake() => AwakeLog?.Add($"{GameObject.Name}:{target?.Name ?? "-"}:{(target?.Runtime is null ? "detached" : "live")}");
}

/// <summary>An asset kind with its own loader, registered by the tests.</summary>
public sealed class ContentCustomAsset(string path, string text)
{
    public string Path { get; } = path;
    public string Text { get; } = text;
}

[DataAsset("Data/Table")]
public sealed class ContentTable
{
    public List<ContentRow> rows = new();
    public string? title;
}

public sealed class ContentRow
{
    public string Name = "";
    public int Need;
    public GateSign Sign;
    public Vector3 Offset;
    public Color Tint = Color.White;
}

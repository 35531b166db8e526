namespace Gatefall.Platform.Rendering;

/// <summary>
/// A shared drawing asset: base colour (its alpha makes the material see-through), optional emission,
/// for text the face colour, and a surface kind with a second (pattern) colour for glossy, metallic,
/// glass, striped, two-tone, glowing and dotted looks. Every renderer that references a material sees a change at once;
/// call <see cref="Clone"/> for a private copy.
/// </summary>
/// <remarks>
/// Main thread only. Named materials live in a process-wide registry (<see cref="Get"/>,
/// <see cref="Register"/>); the resource loader serves "Materials/&lt;name&gt;" from it. Colour properties
/// can also be set by their content names ("_Color", "_FaceColor", "_EmissionColor").
/// </remarks>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string FaceColorProperty = "_FaceColor";
    public const string EmissionProperty = "_EmissionColor";

    private static readonly Dictionary<string, Material> Registry = new(StringComparer.Ordinal);

    private Color _color = Color.White;
    private Color _faceColor = Color.White;
    private Color? _emission;
    private SurfaceKind _surface;
    private Color _pattern = Color.White;
    private Dictionary<string, Color>? _extra;

    public Material(string name) => Name = name;

    /// <summary>A new, unregistered material of the given colour (alpha below 1 makes it see-through).</summary>
    public static Material Create(string name, Color color) => new(name) { _color = color };

    public string Name { get; set; }

    /// <summary>Bumped on every change; drawing caches compare it instead of the colours.</summary>
    public int Version { get; private set; }

    public Color Color { get => _color; set { if (_color != value) { _color = value; Version++; } } }

    /// <summary>Colour multiplied into the text of every label that uses this material as its font material.</summary>
    public Color FaceColor { get => _faceColor; set { if (_faceColor != value) { _faceColor = value; Version++; } } }

    /// <summary>Light the surface gives off regardless of the scene light; null for none.</summary>
    public Color? Emission { get => _emission; set { if (_emission != value) { _emission = value; Version++; } } }

    /// <summary>How the surface is shaded; <see cref="SurfaceKind.Matte"/> unless set.</summary>
    public SurfaceKind Surface { get => _surface; set { if (_surface != value) { _surface = value; Version++; } } }

    /// <summary>The second colour of the striped, two-tone and dotted surfaces; white unless set.</summary>
    public Color PatternColor { get => _pattern; set { if (_pattern != value) { _pattern = value; Version++; } } }

    public bool IsTransparent => _color.A < 0.999f;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: Color = value; break;
            case FaceColorProperty: FaceColor = value; break;
            case EmissionProperty: Emission = value; break;
            default:
                _extra ??= new Dictionary<string, Color>(StringComparer.Ordinal);
                _extra[property] = value;
                Version++;
                break;
        }
    }

    /// <summary>The colour stored under <paramref name="property"/>; white for an unknown name.</summary>
    public Color GetColor(string property) => property switch
    {
        ColorProperty => Color,
        FaceColorProperty => FaceColor,
        EmissionProperty => Emission ?? Color.Black,
        _ => _extra is not null && _extra.TryGetValue(property, out var c) ? c : Color.White,
    };

    public bool HasProperty(string property) =>
        property is ColorProperty or FaceColorProperty or EmissionProperty || (_extra?.ContainsKey(property) ?? false);

    /// <summary>A private copy named "&lt;name&gt; (Instance)"; it is not registered.</summary>
    public Material Clone()
    {
        var m = new Material(Name + " (Instance)")
        {
            _color = _color, _faceColor = _faceColor, _emission = _emission, _surface = _surface, _pattern = _pattern,
        };
        if (_extra is not null) m._extra = new Dictionary<string, Color>(_extra, StringComparer.Ordinal);
        return m;
    }

    /// <summary>The registered material called <paramref name="name"/>; a white one is created and
    /// registered the first time a name is asked for, so content never meets a missing material.</summary>
    public static Material Get(string name)
    {
        lock (Registry)
        {
            if (!Registry.TryGetValue(name, out var m)) Registry[name] = m = new Material(name);
            return m;
        }
    }

    public static bool TryGet(string name, out Material material)
    {
        lock (Registry) return Registry.TryGetValue(name, out material!);
    }

    /// <summary>Registers (or replaces) a material under its name.</summary>
    public static Material Register(Material material)
    {
        lock (Registry) Registry[material.Name] = material;
        return material;
    }

    public override string ToString() => Name;
}

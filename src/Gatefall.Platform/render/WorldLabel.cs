namespace Gatefall.Platform.Rendering;

/// <summary>
/// Text placed in the 3D scene (a gate's "X3", a chain's "3/10"). It is drawn facing the camera,
/// turned with its object's up axis, <see cref="FontSize"/> world units tall.
/// </summary>
/// <remarks>
/// Main thread only. The text colour is <see cref="Color"/> times the face colour of
/// <see cref="FontMaterial"/>; labels share one font material by default, so changing its face colour
/// (for example through "_FaceColor") shows on every label that shares it.
/// </remarks>
public sealed class WorldLabel : Renderer
{
    /// <summary>The font material every label uses until given another.</summary>
    public static Material DefaultFontMaterial { get; } = Material.Register(new Material("Default Font Material"));

    [ContentField] private string _text = "";
    [ContentField] private float _fontSize = 1f;
    [ContentField] private Color _color = Color.White;
    [ContentField] private LabelAlignment _alignment = LabelAlignment.Center;
    [ContentField] private Material? _fontMaterial;

    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>Height of a line of text in world units.</summary>
    public float FontSize { get => _fontSize; set => _fontSize = Math.Max(0f, value); }

    public Color Color { get => _color; set => _color = value; }
    public LabelAlignment Alignment { get => _alignment; set => _alignment = value; }

    public Material FontMaterial
    {
        get => _fontMaterial ?? DefaultFontMaterial;
        set => _fontMaterial = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The colour the text is drawn in.</summary>
    public Color FaceColor => _color * FontMaterial.FaceColor;
}

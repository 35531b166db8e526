namespace Gatefall.Platform.Rendering;

/// <summary>How a material's surface is shaded. The pattern kinds mix the base colour with the
/// material's <see cref="Material.PatternColor"/> in the mesh's own space, so a pattern rolls with a ball.</summary>
public enum SurfaceKind
{
    /// <summary>Diffuse light only, as walls and plates are drawn.</summary>
    Matte,
    /// <summary>A sharp white highlight over the colour.</summary>
    Glossy,
    /// <summary>A mirror of a bright sky and a dark ground, tinted by the colour, with a coloured highlight.</summary>
    Metallic,
    /// <summary>See-through body (set the colour's alpha below 1) with a bright rim and a highlight.</summary>
    Glass,
    /// <summary>Bands around the mesh's y axis, colour and pattern colour in turn.</summary>
    Striped,
    /// <summary>One half in the colour, the other (x below 0) in the pattern colour.</summary>
    TwoTone,
    /// <summary>Lit by itself: the colour shows at full strength whatever the light, with a hot core.</summary>
    Glowing,
    /// <summary>Spots of the pattern colour on the colour.</summary>
    Dotted,
}

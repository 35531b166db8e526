using System.Runtime.CompilerServices;
using Gatefall.Platform.Content;

namespace Gatefall.Platform.Rendering;

/// <summary>
/// Loads a <see cref="Material"/> from a small JSON file under "Materials/", named after the file:
/// <code>{ "color": "#FFC81E", "emission": "#201800" }</code>
/// Only <c>color</c> is required; <c>faceColor</c> (label faces), <c>emission</c>, <c>surface</c> (a
/// <see cref="SurfaceKind"/> name: "Glossy", "Metallic", "Glass", "Striped", "TwoTone", "Glowing", "Dotted")
/// and <c>pattern</c> (the second colour of the patterned surfaces) are optional.
/// </summary>
/// <remarks>
/// Registered when the platform assembly loads, so templates, the content check and tests can name
/// materials by resource path ("Materials/Ball Red") without any start-up call. A loaded material is
/// cached and shared by every renderer that names it; change a renderer's own copy, never the asset.
/// </remarks>
public static class MaterialLoader
{
    public const string Folder = "Materials/";

    public static readonly IReadOnlyList<string> Extensions = [".json"];

#pragma warning disable CA2255 // the loader must exist before any content is read, whoever reads it first
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterBuiltIn() => ResourceLoaders.Register(Extensions, Load);

    /// <summary>Reads the material in <paramref name="file"/>; throws a <see cref="ContentException"/> naming the file for a bad one.</summary>
    public static Material Load(ResourceFile file)
    {
        var data = (MaterialFile)ContentJson.Parse(file.ReadAllText(), typeof(MaterialFile), file.FileName);
        if (data.color is not { } color)
            throw new ContentException($"{file.FileName}: field 'color': a material needs a colour") { File = file.FileName, Field = "color" };
        var name = file.Path[(file.Path.LastIndexOf('/') + 1)..];
        var m = Material.Create(name, color);
        if (data.faceColor is { } face) m.FaceColor = face;
        if (data.emission is { } emission) m.Emission = emission;
        if (data.surface is { } surface) m.Surface = surface;
        if (data.pattern is { } pattern) m.PatternColor = pattern;
        return m;
    }

    // Declared as the data kind of the folder so the content check reads material files as materials.
    [DataAsset(Folder)]
    private sealed class MaterialFile
    {
        public Color? color { get; set; }
        public Color? faceColor { get; set; }
        public Color? emission { get; set; }
        public SurfaceKind? surface { get; set; }
        public Color? pattern { get; set; }
    }
}

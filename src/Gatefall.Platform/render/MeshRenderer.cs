namespace Gatefall.Platform.Rendering;

/// <summary>
/// Draws one of the built-in meshes at its object's transform with a material.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="SharedMaterial"/> is the asset many renderers may share: changing its
/// colour recolours all of them. Reading <see cref="Material"/> gives this renderer its own copy the
/// first time (later reads return the same copy), so a colour change then shows on this renderer only.
/// Renderers with the same mesh and material are drawn together in one instanced call.
/// </remarks>
public sealed class MeshRenderer : Renderer
{
    private static readonly Material DefaultMaterial = Material.Create("Default-Material", new Color(0.8f, 0.8f, 0.8f));

    [ContentField] private PrimitiveMesh _mesh = PrimitiveMesh.Cube;
    [ContentField] private Material? _sharedMaterial;
    private Material? _instance;

    public PrimitiveMesh Mesh { get => _mesh; set => _mesh = value; }

    /// <summary>The material drawn with; a light grey default when none was set.</summary>
    public Material SharedMaterial
    {
        get => _sharedMaterial ?? DefaultMaterial;
        set => OwnMaterial.SetShared(ref _sharedMaterial, ref _instance, value);
    }

    /// <summary>This renderer's own material, copied from the shared one on first read; assigning sets
    /// the material used from now on (and counts as this renderer's own).</summary>
    public Material Material
    {
        get => OwnMaterial.Get(ref _sharedMaterial, ref _instance, DefaultMaterial);
        set => OwnMaterial.SetOwn(ref _sharedMaterial, ref _instance, value);
    }

    /// <summary>The material slots; a primitive mesh has a single slot, so this is a one-element array
    /// and assigning uses its first entry.</summary>
    public Material[] Materials
    {
        get => [Material];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("At least one material is needed.", nameof(value));
            Material = value[0];
        }
    }

    public Material[] SharedMaterials
    {
        get => [SharedMaterial];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("At least one material is needed.", nameof(value));
            SharedMaterial = value[0];
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // A clone shares whatever material the original draws with; it gets its own copy only when it asks.
        _instance = null;
        base.OnCloned(source);
    }
}

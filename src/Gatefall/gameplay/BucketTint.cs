using Gatefall.Platform;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// On a level: dresses its bucket's walls and floor in the worn look (<see cref="WornLook"/>), or in their own
/// materials when the look has none, and mixes the level's <see cref="tint"/> into whichever it is.
/// </summary>
/// <remarks>Main thread. The walls and the floor are the renderers at the paths <see cref="walls"/> and
/// <see cref="floor"/>, found when the look is first applied. A tinted material is this level's own copy, made once
/// per material it tints, so the look's and the content's materials stay as they are.</remarks>
public sealed class BucketTint : Behaviour
{
    /// <summary>Paths of the bucket walls from this object.</summary>
    public string[] walls = ["Bucket/Wall L", "Bucket/Wall R"];

    /// <summary>Path of the bucket floor from this object.</summary>
    public string floor = "Bucket/Floor";

    /// <summary>The colour mixed in (the level group's) and how much of it, 0 (none) to 1.</summary>
    public Color tint = Color.White;
    public float tintAmount;

    private readonly List<(MeshRenderer Renderer, Material Own)> m_walls = new();
    private (MeshRenderer Renderer, Material Own)? m_floor;
    private readonly Dictionary<Material, Material> m_tinted = new();
    private bool m_found;

    protected override void Start() => TakeLook();

    /// <summary>Applies the look worn now.</summary>
    public void TakeLook()
    {
        Find();
        foreach (var (r, own) in m_walls) r.SharedMaterial = Tinted(WornLook.Bucket ?? own);
        if (m_floor is var (fr, fown)) fr.SharedMaterial = Tinted(WornLook.Floor ?? fown);
    }

    private Material Tinted(Material source)
    {
        if (tintAmount <= 0f) return source;
        if (!m_tinted.TryGetValue(source, out var m))
        {
            m = source.Clone();
            m.Color = Color.Lerp(source.Color, tint with { A = source.Color.A }, Math.Clamp(tintAmount, 0f, 1f));
            m_tinted[source] = m;
        }
        return m;
    }

    private void Find()
    {
        if (m_found) return;
        m_found = true;
        foreach (var name in walls)
            if (Transform.Find(name)?.GetComponent<MeshRenderer>() is { } r) m_walls.Add((r, r.SharedMaterial));
        if (Transform.Find(floor)?.GetComponent<MeshRenderer>() is { } f) m_floor = (f, f.SharedMaterial);
    }
}

using Gatefall.Platform;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// On a level: tints its bucket's its walls and floor with the worn look (<see cref="WornLook"/>), and gives them
/// back their own materials when the look has none.
/// </summary>
/// <remarks>Main thread. The walls and the floor are the renderers at the paths <see cref="walls"/> and
/// <see cref="floor"/>, found when the look is first applied.</remarks>
public sealed class BucketTint : Behaviour
{
    /// <summary>Paths of the bucket walls from this object.</summary>
    public string[] walls = ["Bucket/Wall L", "Bucket/Wall R"];

    /// <summary>Path of the bucket floor from this object.</summary>
    public string floor = "Bucket/Floor";

    private readonly List<(MeshRenderer Renderer, Material Own)> m_walls = new();
    private (MeshRenderer Renderer, Material Own)? m_floor;
    private bool m_found;

    protected override void Start() => TakeLook();

    /// <summary>Applies the look worn now.</summary>
    public void TakeLook()
    {
        Find();
        foreach (var (r, own) in m_walls) r.SharedMaterial = WornLook.Bucket ?? own;
        if (m_floor is var (fr, fown)) fr.SharedMaterial = WornLook.Floor ?? fown;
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

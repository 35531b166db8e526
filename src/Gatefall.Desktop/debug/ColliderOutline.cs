using System.Numerics;

namespace Gatefall.Desktop.Debug;

/// <summary>The shape of a collider as the main camera sees it, in pixels from the bottom-left with y up.</summary>
/// <param name="IsTrigger">The collider is a trigger volume (drawn orange; solids green).</param>
/// <param name="Corners">A box's eight corners (bit 0 of the index picks +x, bit 1 +y, bit 2 +z of the box); empty for a sphere.</param>
/// <param name="Center">The projected centre (where the label goes).</param>
/// <param name="Radius">A sphere's radius on screen; 0 for a box.</param>
/// <param name="Label">The object's tag; for a trigger left untagged, its name; empty for an untagged solid.</param>
public sealed record ColliderOutline(bool IsTrigger, Vector2[] Corners, Vector2 Center, float Radius, string Label)
{
    /// <summary>The twelve edges of a box as pairs of corner indices.</summary>
    public static readonly (int A, int B)[] BoxEdges =
    [
        (0, 1), (2, 3), (4, 5), (6, 7), // along x
        (0, 2), (1, 3), (4, 6), (5, 7), // along y
        (0, 4), (1, 5), (2, 6), (3, 7), // along z
    ];

    public bool IsSphere => Corners.Length == 0;
}

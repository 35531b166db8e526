using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>One element under a point: the graphic hit, its object and how far from the top it lies.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, int sortingOrder, int depth, Vector2 screenPosition)
{
    public bool isValid => gameObject is not null;
}

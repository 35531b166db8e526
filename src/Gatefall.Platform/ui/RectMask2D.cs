namespace Gatefall.Platform.UI;

/// <summary>Clips the drawing and the raycast of everything below to this element's rectangle (scroll views).</summary>
public sealed class RectMask2D : Behaviour;

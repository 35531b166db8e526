namespace Gatefall.Platform.UI;

/// <summary>Clips the drawing and the raycast of everything below to this element's rectangle (scroll views).</summary>
/// <remarks>Main thread only. The clip follows the rectangle as it is at each draw and raycast; enabling or disabling it takes effect at the next one.</remarks>
public sealed class RectMask2D : Behaviour;

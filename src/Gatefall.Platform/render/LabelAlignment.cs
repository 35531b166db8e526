namespace Gatefall.Platform.Rendering;

/// <summary>Where a label's text sits relative to its object's position.</summary>
public enum LabelAlignment
{
    Left,
    Center,
    Right,
}

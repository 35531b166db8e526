using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>A drawn interface element with a colour: an image or a text label.</summary>
/// <remarks>The interface toolkit's images and labels are reached through this so the helpers stay toolkit-independent.</remarks>
public interface IColorGraphic
{
    Color color { get; set; }
}

using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>Finds the image and the text label of an interface element.</summary>
public interface IGraphicLookup
{
    IColorGraphic? FindImage(GameObject element);
    IColorGraphic? FindText(GameObject element);
}

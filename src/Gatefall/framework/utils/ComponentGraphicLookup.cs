using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>Finds an element's image and text label among its own components.</summary>
public sealed class ComponentGraphicLookup : IGraphicLookup
{
    public static readonly ComponentGraphicLookup Instance = new();

    public IColorGraphic? FindImage(GameObject element) => element.GetComponent<IImageGraphic>();
    public IColorGraphic? FindText(GameObject element) => element.GetComponent<ITextGraphic>();
}

namespace Gatefall.Framework;

/// <summary>A component that is an image of an interface element.</summary>
public interface IImageGraphic : IColorGraphic;

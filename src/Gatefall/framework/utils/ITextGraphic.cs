namespace Gatefall.Framework;

/// <summary>A component that is the text label of an interface element.</summary>
public interface ITextGraphic : IColorGraphic;

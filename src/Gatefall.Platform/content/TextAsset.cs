namespace Gatefall.Platform.Content;

/// <summary>The raw text of a ".txt" or ".json" resource.</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>Last segment of the resource path.</summary>
    public string Name { get; } = name;
    public string Text { get; } = text;
    public override string ToString() => Text;
}

namespace Gatefall.Platform.Content;

/// <summary>
/// Content could not be loaded. The message names the file, the object path inside the template
/// and the field, so a designer can find the line to fix.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>File the error was found in (resource file name, e.g. "Level/Level1.json"), when known.</summary>
    public string? File { get; init; }

    /// <summary>Slash-separated object path from the template root, when known.</summary>
    public string? ObjectPath { get; init; }

    /// <summary>Component and field ("MathTri.num"), when the error concerns a field.</summary>
    public string? Field { get; init; }
}

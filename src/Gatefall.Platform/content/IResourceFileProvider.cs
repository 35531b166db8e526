namespace Gatefall.Platform.Content;

/// <summary>
/// A source of resource files. File names are relative, slash-separated and carry their extension
/// ("Level/Level1.json"); the store has validated them before any call.
/// </summary>
/// <remarks>Main thread only unless the implementation says otherwise.</remarks>
public interface IResourceFileProvider
{
    /// <summary>For messages: a folder path or "memory".</summary>
    string Description { get; }

    bool Exists(string file);

    /// <summary>Opens the file for reading, or returns null when it does not exist.</summary>
    Stream? OpenRead(string file);

    /// <summary>A path on disk for loaders that need one (native decoders); null when the file
    /// does not exist or does not live on disk.</summary>
    string? GetFilePath(string file);

    /// <summary>Every file this provider holds (relative, slash-separated), for tools.</summary>
    IEnumerable<string> ListFiles();
}

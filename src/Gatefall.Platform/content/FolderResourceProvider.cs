/*
 * Maps slash-separated resource names to files below one root folder, asking the disk afresh on
 * each call, so files added or removed later are noticed.
 */
namespace Gatefall.Platform.Content;

/// <summary>Resource files under one folder on disk.</summary>
public sealed class FolderResourceProvider : IResourceFileProvider
{
    /// <summary>
    /// Made absolute once, so a later change of working directory does not move the root.
    /// </summary>
    public FolderResourceProvider(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    public string Description => Folder;

    public bool Exists(string file) => File.Exists(Full(file));

    public Stream? OpenRead(string file)
    {
        var full = Full(file);
        return File.Exists(full) ? File.OpenRead(full) : null;
    }

    public string? GetFilePath(string file)
    {
        var full = Full(file);
        return File.Exists(full) ? full : null;
    }

    public IEnumerable<string> ListFiles()
    {
        // A missing folder lists as empty, where EnumerateFiles would throw.
        if (!Directory.Exists(Folder)) yield break;
        foreach (var f in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
            yield return Path.GetRelativePath(Folder, f).Replace(Path.DirectorySeparatorChar, '/');
    }

    private string Full(string file) => Path.Combine(Folder, file.Replace('/', Path.DirectorySeparatorChar));
}

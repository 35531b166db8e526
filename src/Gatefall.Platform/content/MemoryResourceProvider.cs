/*
 * Keeps files as byte arrays keyed by exact, case-sensitive name, with text stored as UTF-8.
 */
using System.Text;

namespace Gatefall.Platform.Content;

/// <summary>Resource files held in memory (tests and generated content).</summary>
public sealed class MemoryResourceProvider : IResourceFileProvider
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public string Description => "memory";

    /// <summary>Adds or replaces a text file ("Level/Level1.json").</summary>
    public MemoryResourceProvider Add(string file, string text) => Add(file, Encoding.UTF8.GetBytes(text));

    public MemoryResourceProvider Add(string file, byte[] bytes)
    {
        // Keeps the caller's array without copying, so later changes to it show up in reads.
        _files[file] = bytes;
        return this;
    }

    public bool Exists(string file) => _files.ContainsKey(file);

    /// <summary>
    /// Each call gets its own read-only stream, so readers share no position and cannot alter the
    /// stored bytes.
    /// </summary>
    public Stream? OpenRead(string file) => _files.TryGetValue(file, out var b) ? new MemoryStream(b, writable: false) : null;

    public string? GetFilePath(string file) => null;

    public IEnumerable<string> ListFiles() => _files.Keys;
}

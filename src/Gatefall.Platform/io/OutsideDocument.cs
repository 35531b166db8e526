using System.Text;

namespace Gatefall.Platform;

/// <summary>
/// The size limits on every document the game reads from outside its own code (level files, input scripts, the
/// live-ops answer and its cache, the tuning file, the ad order and rule documents), and a bounded read of a file.
/// A document over its limit is refused with an error that states the limit, before any of it is parsed, so a
/// hostile or runaway file can never make a parser take memory without bound.
/// </summary>
/// <remarks>Any thread; no state.</remarks>
public static class OutsideDocument
{
    /// <summary>A level description: the longest shipped one is a few KiB.</summary>
    public const int LevelBytes = 1024 * 1024;

    /// <summary>An input script: about 2 MiB holds ten minutes of recorded drags at 60 frames a second.</summary>
    public const int InputScriptBytes = 16 * 1024 * 1024;

    /// <summary>The live-ops answer, its cache file and the tuning file: every ad document and tuning value together.</summary>
    public const int RemoteConfigBytes = 1024 * 1024;

    /// <summary>One ad order document or interstitial rule document, in characters.</summary>
    public const int AdDocumentChars = 64 * 1024;

    /// <summary>The error text for a document of <paramref name="size"/> over <paramref name="limit"/>.</summary>
    public static string TooLarge(long size, long limit, string unit = "bytes") =>
        $"is {size} {unit}, over the limit of {limit} {unit}";

    /// <summary>Reads a UTF-8 text file of at most <paramref name="limit"/> bytes. Reads no more than one byte past the
    /// limit, so a file that grows while it is read, or a pipe, is bounded too.</summary>
    /// <exception cref="InvalidDataException">The file is longer than the limit; the message states both sizes.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadText(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.CanSeek && stream.Length > limit) throw new InvalidDataException("the file " + TooLarge(stream.Length, limit));
        var buffer = new byte[Math.Min(limit + 1L, stream.CanSeek ? stream.Length + 1 : limit + 1L)];
        int read = 0, n;
        while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > limit) throw new InvalidDataException($"the file is longer than the limit of {limit} bytes");
        return new UTF8Encoding(false, false).GetString(buffer, 0, read).TrimStart('\uFEFF');
    }
}

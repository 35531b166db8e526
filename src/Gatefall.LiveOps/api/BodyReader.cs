namespace Gatefall.LiveOps.Api;

/// <summary>Reads a request body without letting a client make the server hold more than a limit.</summary>
public static class BodyReader
{
    /// <summary>All of <paramref name="stream"/>, or null as soon as it turns out longer than <paramref name="max"/>.</summary>
    public static async Task<byte[]?> ReadAtMost(Stream stream, int max)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}

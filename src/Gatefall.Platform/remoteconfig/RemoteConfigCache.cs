using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// The activated values kept in the data folder (<see cref="FileName"/>), so the next run starts on them until a new
/// fetch is activated. A write goes to a temporary file that is flushed to disk and then renamed over the old one,
/// so a run killed mid-write leaves the previous file whole; a file that cannot be read is set aside as
/// <c>remote-config.json.corrupt-DATE-TIME</c> and the run starts on the defaults.
/// </summary>
/// <remarks>Any thread, one call at a time per file (the service writes from its writer task only).</remarks>
public static class RemoteConfigCache
{
    public const string FileName = "remote-config.json";

    /// <summary>What the file holds: the activated values and when they were fetched (UTC).</summary>
    public sealed record Contents(IReadOnlyDictionary<string, string> Values, DateTime FetchTime);

    /// <summary>The cached values in <paramref name="path"/>; null when there is none, or when it was corrupt (it is
    /// then renamed aside and the reason logged as a warning).</summary>
    public static Contents? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = OutsideDocument.ReadText(path, OutsideDocument.RemoteConfigBytes);
        }
        catch (InvalidDataException e)
        {
            // Too large to be ours: set aside like any other damaged cache, never parsed.
            return SetAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached remote configuration '{path}' could not be read: {e.Message}. The defaults apply.");
            return null;
        }
        try { return Parse(text); }
        catch (FormatException e) { return SetAside(path, e.Message); }
    }

    private static Contents? SetAside(string path, string reason)
    {
        var aside = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception m) when (m is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + m.Message + ")"; }
        Log.Warning($"Cached remote configuration '{path}' is corrupt ({reason}); kept as {aside}. The defaults apply.");
        return null;
    }

    /// <summary>Writes <paramref name="contents"/> to <paramref name="path"/> durably: temporary file, flush to disk,
    /// rename over the old file.</summary>
    public static void Save(string path, Contents contents)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                json.WriteStartObject();
                json.WriteString("fetchTime", DateTime.SpecifyKind(contents.FetchTime, DateTimeKind.Utc));
                json.WriteStartObject("values");
                foreach (var (k, v) in contents.Values.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteString(k, v);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <exception cref="FormatException">The text is not a cache file.</exception>
    public static Contents Parse(string text)
    {
        if (text.Length > OutsideDocument.RemoteConfigBytes)
            throw new FormatException(OutsideDocument.TooLarge(text.Length, OutsideDocument.RemoteConfigBytes, "characters"));
        try
        {
            using var doc = JsonText.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            if (!root.TryGetProperty("values", out var values)) throw new FormatException("no \"values\" member");
            var map = ConfigAnswer.ReadStringMap(values);
            var fetchTime = root.TryGetProperty("fetchTime", out var t) && t.ValueKind == JsonValueKind.String && t.TryGetDateTime(out var when)
                ? when.ToUniversalTime() : DateTime.MinValue;
            return new Contents(map, fetchTime);
        }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        catch (InvalidOperationException e) when (JsonText.IsBrokenText(e)) { throw new FormatException(JsonText.BrokenTextMessage(e), e); }
    }
}

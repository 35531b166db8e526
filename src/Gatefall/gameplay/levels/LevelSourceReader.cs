using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatefall.Gameplay.Levels;

/// <summary>Reads level descriptions. Unknown fields are errors, so a misspelt field never goes unnoticed.</summary>
public static class LevelSourceReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <param name="json">The description's text.</param>
    /// <param name="fileName">Names the level in errors until its own name is read.</param>
    public static LevelSource Read(string json, string fileName)
    {
        LevelSource? src;
        try { src = JsonSerializer.Deserialize<LevelSource>(json, Options); }
        catch (JsonException e)
        {
            throw new LevelFormatException(fileName, string.IsNullOrEmpty(e.Path) ? "document" : e.Path, FirstSentence(e.Message), e);
        }
        if (src is null) throw new LevelFormatException(fileName, "document", "is empty");
        if (string.IsNullOrWhiteSpace(src.Name)) throw new LevelFormatException(fileName, "$.name", "is missing");
        if (src.Grid.Any(row => row is null)) throw new LevelFormatException(src.Name, "$.grid", "has a null row");
        return src;
    }

    public static LevelSource ReadFile(string path) => Read(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}

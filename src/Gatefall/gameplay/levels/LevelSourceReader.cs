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
        if (json.Length > Platform.OutsideDocument.LevelBytes)
            throw new LevelFormatException(fileName, "document", Platform.OutsideDocument.TooLarge(json.Length, Platform.OutsideDocument.LevelBytes, "characters"));
        LevelSource? src;
        try { src = JsonSerializer.Deserialize<LevelSource>(Platform.JsonText.Utf8(json), Options); }
        catch (JsonException e)
        {
            throw new LevelFormatException(fileName, string.IsNullOrEmpty(e.Path) ? "document" : e.Path, FirstSentence(e.Message), e);
        }
        catch (InvalidOperationException e) when (Platform.JsonText.IsBrokenText(e))
        {
            throw new LevelFormatException(fileName, "document", Platform.JsonText.BrokenTextMessage(e), e);
        }
        if (src is null) throw new LevelFormatException(fileName, "document", "is empty");
        if (string.IsNullOrWhiteSpace(src.Name)) throw new LevelFormatException(fileName, "$.name", "is missing");
        if (src.Grid.Any(row => row is null)) throw new LevelFormatException(src.Name, "$.grid", "has a null row");
        return src;
    }

    /// <exception cref="LevelFormatException">The file is unreadable, too large or not a level description.</exception>
    public static LevelSource ReadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        string text;
        try { text = Platform.OutsideDocument.ReadText(path, Platform.OutsideDocument.LevelBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new LevelFormatException(name, "document", e.Message, e);
        }
        return Read(text, name);
    }

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}

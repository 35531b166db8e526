using System.Text.Json;

namespace Gatefall.Platform.RemoteConfig;

/// <summary>Reads the server's answer: a JSON object whose every member is a text. Anything else is refused whole,
/// so a broken answer can never replace part of the values.</summary>
public static class ConfigAnswer
{
    /// <exception cref="FormatException">The text is not a JSON object of texts.</exception>
    public static Dictionary<string, string> Parse(string text)
    {
        if (text.Length > OutsideDocument.RemoteConfigBytes)
            throw new FormatException(OutsideDocument.TooLarge(text.Length, OutsideDocument.RemoteConfigBytes, "characters"));
        try
        {
            using var doc = JsonText.Parse(text);
            return ReadStringMap(doc.RootElement);
        }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        catch (InvalidOperationException e) when (JsonText.IsBrokenText(e)) { throw new FormatException(JsonText.BrokenTextMessage(e), e); }
    }

    /// <exception cref="FormatException">The element is not an object of texts.</exception>
    public static Dictionary<string, string> ReadStringMap(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"expected a JSON object of key to text, found {element.ValueKind}");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new FormatException($"the value of \"{p.Name}\" is {p.Value.ValueKind}, not a text");
            map[p.Name] = p.Value.GetString()!;
        }
        return map;
    }
}

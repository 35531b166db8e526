/*
 * Converts colours to and from JSON, as ColorKey.Value uses it: reading takes a hex string or an
 * array and rejects other input with JsonException, while writing gives hex.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatefall.Platform.Animation;

/// <summary>Reads a colour as "#RRGGBB" / "#RRGGBBAA" or <c>[r, g, b]</c> / <c>[r, g, b, a]</c> with components in [0, 1].</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString()!;
            return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A colour is written as \"#RRGGBB\" or [r, g, b, a].");
        Span<float> v = stackalloc float[4];
        // Alpha is preset to 1, so [1, 0, 0] reads as opaque red.
        v[3] = 1f;
        int i = 0;
        // Ends with the reader on EndArray, where the serializer expects a converter to leave it.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || i >= 4) throw new JsonException("A colour has three or four numbers.");
            v[i++] = reader.GetSingle();
        }
        if (i < 3) throw new JsonException("A colour has three or four numbers.");
        return new Color(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Array input is also written back as a string.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}

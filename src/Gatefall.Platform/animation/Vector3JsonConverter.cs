/*
 * Converts vectors to and from JSON, as Vector3Key.Value uses it: reading takes one number or an
 * array of two or three, and writing gives an array of three.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatefall.Platform.Animation;

/// <summary>Reads a vector as <c>[x, y, z]</c> (missing components 0) or a single number for all three (uniform scale).</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return new Vector3(reader.GetSingle());
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A vector is written as [x, y, z] or a single number.");
        // Starts zeroed, so [1, 2] reads as (1, 2, 0).
        Span<float> v = stackalloc float[3];
        int i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The index is checked before the store, so a fourth number raises JsonException
            // rather than an out-of-range error.
            if (reader.TokenType != JsonTokenType.Number || i >= 3) throw new JsonException("A vector has at most three numbers.");
            v[i++] = reader.GetSingle();
        }
        if (i < 2) throw new JsonException("A vector needs at least two numbers.");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// A uniform 2 is written back as [2, 2, 2].
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

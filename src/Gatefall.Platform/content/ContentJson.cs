using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatefall.Platform.Content;

/// <summary>
/// JSON data assets: any plain class read with System.Text.Json, public fields and properties
/// included, members matched by exact name, unknown members refused, enums by name, and vectors,
/// quaternions and colours written as in templates.
/// </summary>
/// <remarks>Thread-safe. Errors are <see cref="ContentException"/>s naming the file and the JSON path of the bad value.</remarks>
public static class ContentJson
{
    /// <summary>The options data assets are read with (shared; do not change them).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        o.Converters.Add(new TemplateValueConverter<Vector2>(v => [v.X, v.Y]));
        o.Converters.Add(new TemplateValueConverter<Vector3>(v => [v.X, v.Y, v.Z]));
        o.Converters.Add(new TemplateValueConverter<Vector4>(v => [v.X, v.Y, v.Z, v.W]));
        o.Converters.Add(new TemplateValueConverter<Quaternion>(q => [q.X, q.Y, q.Z, q.W]));
        o.Converters.Add(new TemplateValueConverter<Color>(c => [c.R, c.G, c.B, c.A]));
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>Parses <paramref name="json"/> as a <paramref name="type"/>; <paramref name="fileName"/> is for messages.</summary>
    public static object Parse(string json, Type type, string fileName)
    {
        try
        {
            return JsonSerializer.Deserialize(json, type, Options)
                ?? throw new ContentException($"{fileName}: the document is null, expected {type.Name}") { File = fileName };
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) ? "" : $"field '{e.Path}' ";
            var line = e.LineNumber is { } l ? $"(line {l + 1})" : "";
            throw new ContentException($"{fileName}: {where}{line}: {Clean(e.Message)}", e) { File = fileName, Field = e.Path };
        }
        catch (NotSupportedException e)
        {
            throw new ContentException($"{fileName}: {type.Name} cannot be read from JSON: {e.Message}", e) { File = fileName };
        }
    }

    internal static object Read(ResourceFile file, Type type) => Parse(file.ReadAllText(), type, file.FileName);

    // System.Text.Json appends its own "Path: ... | LineNumber: ..." tail; the message states those already.
    private static string Clean(string message)
    {
        int i = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>Reads a value with the template reader of its type, so data assets and templates agree.</summary>
    private sealed class TemplateValueConverter<T>(Func<T, float[]> write) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            try
            {
                return (T)ValueReaders.For(typeof(T))(doc.RootElement, null!)!;
            }
            catch (ValueProblem p)
            {
                throw new JsonException(p.Message);
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var f in write(value)) writer.WriteNumberValue(f);
            writer.WriteEndArray();
        }
    }
}

using System.Text.Json;

namespace Gatefall.Platform.Analytics;

/// <summary>
/// The remote tuning values as the analytics service delivers them: key to text, plus whether any
/// configuration has arrived at all. <see cref="Current"/> is the one the game reads; the host sets it
/// at start-up (loaded from the <c>--remote-config</c> file, or empty), and the live-ops client
/// (<see cref="RemoteConfig.HttpRemoteConfigService"/>) delivers the values it has activated to it.
/// </summary>
/// <remarks>Main thread only: <see cref="Updated"/> is raised on the thread that delivered the values. The live-ops
/// client delivers on the main thread itself, its answers handed over through the runtime's
/// <see cref="Runtime.MainThread"/> queue.</remarks>
public sealed class RemoteConfigSource
{
    private IReadOnlyDictionary<string, string> _values = new Dictionary<string, string>(StringComparer.Ordinal);

    private sealed class State
    {
        public RemoteConfigSource Current = new();
    }

    /// <summary>The source the game of the current runtime reads. Until the host sets one, nothing is ready. With no
    /// current runtime it is an <see cref="InvalidOperationException"/>.</summary>
    public static RemoteConfigSource Current
    {
        get => Runtime.CurrentState<State>("The remote configuration").Current;
        set => Runtime.CurrentState<State>("The remote configuration").Current = value;
    }

    /// <summary>True once a configuration has been delivered.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Raised after every delivery.</summary>
    public event Action? Updated;

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>The delivered text for <paramref name="key"/>, or <paramref name="defaultValue"/> when
    /// nothing is ready or the key is absent.</summary>
    public string GetString(string key, string defaultValue) =>
        IsReady && _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Replaces the whole configuration, marks the source ready and raises <see cref="Updated"/>.</summary>
    public void Deliver(IReadOnlyDictionary<string, string> values)
    {
        _values = new Dictionary<string, string>(values, StringComparer.Ordinal);
        IsReady = true;
        Updated?.Invoke();
    }

    /// <summary>
    /// Reads a JSON object of key to text. A number or a boolean counts as its own text, an object or an
    /// array as its JSON text (an ad order document can be written inline), null as an absent key.
    /// </summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static Dictionary<string, string> ParseJson(string json)
    {
        if (json.Length > OutsideDocument.RemoteConfigBytes)
            throw new FormatException(OutsideDocument.TooLarge(json.Length, OutsideDocument.RemoteConfigBytes, "characters"));
        JsonDocument doc;
        try { doc = JsonText.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        using (doc)
        try
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"expected a JSON object of key to text, found {doc.RootElement.ValueKind}");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    default: values[p.Name] = p.Value.GetRawText(); break;
                }
            }
            return values;
        }
        catch (InvalidOperationException e) when (JsonText.IsBrokenText(e)) { throw new FormatException(JsonText.BrokenTextMessage(e), e); }
    }

    /// <summary>
    /// A source loaded from a local JSON file. A missing or unreadable file is reported once as a
    /// warning and gives a source that is not ready, so every tuning value takes its default.
    /// </summary>
    public static RemoteConfigSource FromFile(string path)
    {
        var source = new RemoteConfigSource();
        try
        {
            source.Deliver(ParseJson(OutsideDocument.ReadText(path, OutsideDocument.RemoteConfigBytes)));
            Log.Info($"Remote configuration: {source._values.Count} values from {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Remote configuration file '{path}' could not be read: {e.Message}. Every tuning value takes its default.");
        }
        return source;
    }
}

namespace Gatefall.Platform.Content;

/// <summary>
/// The loaders of asset kinds, keyed by asset type and shared by every <see cref="ResourceStore"/>.
/// The layer that owns a kind registers it once at start-up, in one line:
/// <code>ResourceLoaders.Register&lt;AudioClip&gt;([".wav", ".ogg"], file =&gt; AudioClip.Decode(file.ReadAllBytes(), file.Path));</code>
/// or, from bytes or a stream and the resource path:
/// <code>ResourceLoaders.RegisterBytes&lt;Sprite&gt;([".png"], (bytes, path) =&gt; Sprite.Decode(bytes, path));</code>
/// </summary>
/// <remarks>
/// Thread-safe. A later registration for the same type replaces the earlier one (already cached assets
/// stay until <see cref="Resources.UnloadUnusedAssets"/>). A request for a type without its own loader
/// uses the first loader registered for a type derived from it. Extensions are tried in the order
/// given, with the dot. Loaders run on the main thread and must work headless (decode only; upload
/// to the GPU or audio device lazily), because `gatefall content check` and the tests load content
/// without a window. A loader throws for a broken file (preferably a <see cref="ContentException"/>);
/// the store logs it and yields null. Built in: <see cref="GameObject"/> templates (".json") and
/// <see cref="TextAsset"/> (".txt", ".json"); a plain class without a loader is read as a JSON data asset.
/// </remarks>
public static class ResourceLoaders
{
    internal sealed record Entry(Type Type, IReadOnlyList<string> Extensions, Func<ResourceFile, object> Load);

    private static readonly object Gate = new();
    private static Entry[] _entries = Defaults();

    public static void Register<T>(IReadOnlyList<string> extensions, Func<ResourceFile, T> load) where T : class =>
        Register(typeof(T), extensions, file => load(file));

    public static void RegisterBytes<T>(IReadOnlyList<string> extensions, Func<byte[], string, T> load) where T : class =>
        Register(typeof(T), extensions, file => load(file.ReadAllBytes(), file.Path));

    public static void RegisterStream<T>(IReadOnlyList<string> extensions, Func<Stream, string, T> load) where T : class =>
        Register(typeof(T), extensions, file =>
        {
            using var s = file.OpenRead();
            return load(s, file.Path);
        });

    /// <summary>True when <paramref name="type"/> (or a type derived from it) has a loader.</summary>
    public static bool Has(Type type) => Find(type) is not null;

    internal static void Register(Type type, IReadOnlyList<string> extensions, Func<ResourceFile, object> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (extensions.Count == 0) throw new ArgumentException("A loader needs at least one file extension.", nameof(extensions));
        foreach (var e in extensions)
            if (e.Length < 2 || !e.StartsWith('.')) throw new ArgumentException($"Extension '{e}' must start with a dot.", nameof(extensions));
        var entry = new Entry(type, extensions.ToArray(), load);
        lock (Gate)
        {
            var list = _entries.Where(x => x.Type != type).ToList();
            list.Add(entry);
            _entries = list.ToArray();
        }
    }

    /// <summary>The loader for exactly <paramref name="type"/>, else the first one whose type derives from it.</summary>
    internal static Entry? Find(Type type)
    {
        var entries = Volatile.Read(ref _entries);
        foreach (var e in entries) if (e.Type == type) return e;
        foreach (var e in entries) if (type.IsAssignableFrom(e.Type)) return e;
        return null;
    }

    private static Entry[] Defaults() =>
    [
        new(typeof(GameObject), [".json"], TemplateReader.Read),
        new(typeof(TextAsset), [".txt", ".json"], file => new TextAsset(LastSegment(file.Path), file.ReadAllText())),
    ];

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];
}

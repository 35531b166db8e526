using System.Collections.Concurrent;
using System.Text;
using Gatefall.Platform.Content;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Serves "Level/NAME.json" by expanding the description "LevelSource/NAME.json" found in the store's
/// other providers, so <c>Resources.Load&lt;GameObject&gt;("Level/L03_PickASide")</c> builds the level from its
/// compact source. Added after the resource folders: a hand-made "Level/NAME.json" of the same name wins.
/// </summary>
/// <remarks>
/// Thread-safe; each level is expanded on first read and kept. A description with errors throws
/// <see cref="LevelFormatException"/> from <see cref="OpenRead"/>; the store reports it as a broken file
/// naming the level, the place and the fault.
/// </remarks>
public sealed class LevelTemplateProvider : IResourceFileProvider
{
    private const string TemplatePrefix = LevelLibrary.TemplateFolder + "/", SourcePrefix = LevelLibrary.SourceFolder + "/", Extension = ".json";

    private readonly ResourceStore _store;
    private readonly ConcurrentDictionary<string, byte[]> _expanded = new(StringComparer.Ordinal);

    public LevelTemplateProvider(ResourceStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public string Description => "level sources";

    /// <summary>Adds a provider of expanded levels to <paramref name="store"/> unless it has one already.</summary>
    public static void AddTo(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.AddProviderOnce(() => new LevelTemplateProvider(store));
    }

    public bool Exists(string file) => SourceFor(file) is not null;

    public Stream? OpenRead(string file)
    {
        var source = SourceFor(file);
        if (source is null) return null;
        var bytes = _expanded.GetOrAdd(file, _ => Expand(source.Value.Provider, source.Value.File));
        return new MemoryStream(bytes, writable: false);
    }

    public string? GetFilePath(string file) => null;

    public IEnumerable<string> ListFiles() =>
        Sources().Select(f => TemplatePrefix + f[SourcePrefix.Length..]).Distinct(StringComparer.Ordinal).ToList();

    private static byte[] Expand(IResourceFileProvider provider, string sourceFile)
    {
        string name = sourceFile[SourcePrefix.Length..^Extension.Length];
        using var stream = provider.OpenRead(sourceFile) ?? throw new LevelFormatException(name, "document", "could not be opened");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var source = LevelSourceReader.Read(reader.ReadToEnd(), name);
        if (source.Name != name) throw new LevelFormatException(name, "$.name", $"is \"{source.Name}\"; it must match the file name");
        var template = LevelLibrary.ExpandChecked(source);
        return Encoding.UTF8.GetBytes(LevelLibrary.ToText(template));
    }

    private (IResourceFileProvider Provider, string File)? SourceFor(string file)
    {
        if (!file.StartsWith(TemplatePrefix, StringComparison.Ordinal) || !file.EndsWith(Extension, StringComparison.Ordinal)) return null;
        string name = file[TemplatePrefix.Length..^Extension.Length];
        if (name.Length == 0 || name.Contains('/')) return null;
        string sourceFile = SourcePrefix + name + Extension;
        foreach (var p in _store.Providers)
            if (p is not LevelTemplateProvider && p.Exists(sourceFile)) return (p, sourceFile);
        return null;
    }

    private IEnumerable<string> Sources() =>
        _store.Providers.Where(p => p is not LevelTemplateProvider)
            .SelectMany(p => p.ListFiles())
            .Where(f => f.StartsWith(SourcePrefix, StringComparison.Ordinal) && f.EndsWith(Extension, StringComparison.Ordinal)
                        && f.IndexOf('/', SourcePrefix.Length) < 0);
}

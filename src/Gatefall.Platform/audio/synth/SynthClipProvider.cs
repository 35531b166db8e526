using System.Collections.Concurrent;
using Gatefall.Platform.Content;

namespace Gatefall.Platform.Audio.Synth;

/// <summary>
/// A resource provider that serves the synthesized sounds as WAVE files "AudioClip/&lt;name&gt;.wav", so
/// <c>Resources.Load&lt;AudioClip&gt;("AudioClip/gate")</c> finds them like shipped files. Added after the
/// resource folders, so a real file of the same name wins.
/// </summary>
/// <remarks>Thread-safe; each sound is rendered on first read and kept.</remarks>
public sealed class SynthClipProvider : IResourceFileProvider
{
    public const string DefaultFolder = "AudioClip";

    private readonly string _prefix;
    private readonly IReadOnlyDictionary<string, SynthRecipe> _recipes;
    private readonly ConcurrentDictionary<string, byte[]> _rendered = new(StringComparer.Ordinal);

    public SynthClipProvider(string folder = DefaultFolder, IReadOnlyDictionary<string, SynthRecipe>? recipes = null)
    {
        _prefix = folder.TrimEnd('/') + "/";
        _recipes = recipes ?? SynthRecipes.All;
    }

    public string Description => "synthesized sounds";

    /// <summary>Adds a provider of the game's sounds to <paramref name="store"/> unless it has one already.</summary>
    public static void AddTo(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.AddProviderOnce(() => new SynthClipProvider());
    }

    public bool Exists(string file) => RecipeFor(file) is not null;

    public Stream? OpenRead(string file) =>
        RecipeFor(file) is { } r ? new MemoryStream(_rendered.GetOrAdd(r.Name, _ => ClipSynth.WavBytes(r)), writable: false) : null;

    public string? GetFilePath(string file) => null;

    public IEnumerable<string> ListFiles() => _recipes.Keys.Select(n => _prefix + n + ".wav");

    private SynthRecipe? RecipeFor(string file)
    {
        if (!file.StartsWith(_prefix, StringComparison.Ordinal) || !file.EndsWith(".wav", StringComparison.Ordinal)) return null;
        return _recipes.GetValueOrDefault(file[_prefix.Length..^4]);
    }
}

namespace Gatefall.Platform.Content;

/// <summary>
/// Loads assets by resource path ("Level/Level1", "AudioClip/coin_reward_open"). Each asset kind
/// has a loader; this layer ships GameObject templates ("&lt;path&gt;.json"), <see cref="TextAsset"/>
/// (".txt" or ".json") and JSON data assets (<see cref="LoadJson{T}"/>); other layers register theirs.
/// </summary>
/// <remarks>
/// Main thread only. Register a loader for a new kind with <see cref="ResourceLoaders.Register{T}"/>.
/// Never throws across the seam: an unknown path yields null and logs a warning
/// once, a broken file yields null and logs an error naming the file, the object and the field.
/// The store searched is <see cref="Store"/>: the shipped folder unless a test installed its own
/// with <see cref="Use"/> (per thread) or replaced <see cref="Default"/>.
/// </remarks>
public static class Resources
{
    [ThreadStatic] private static ResourceStore? _scoped;
    private static ResourceStore? _default;

    /// <summary>The store of the whole process ("Resources" next to the executable unless replaced).</summary>
    public static ResourceStore Default
    {
        get => _default ??= ResourceStore.CreateDefault();
        set => _default = value;
    }

    /// <summary>The store used on this thread.</summary>
    public static ResourceStore Store => _scoped ?? Default;

    /// <summary>Makes <paramref name="store"/> the store of this thread until the result is disposed.</summary>
    public static IDisposable Use(ResourceStore store)
    {
        var previous = _scoped;
        _scoped = store;
        return new Scope(previous);
    }

    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);

    public static object? Load(string path, Type type) => Store.Load(path, type);

    /// <summary>Every asset of the kind under <paramref name="folder"/> (recursive, ordered by path).</summary>
    public static T[] LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);

    /// <summary>Reads "<paramref name="path"/>.json" into a <typeparamref name="T"/>, or null.</summary>
    public static T? LoadJson<T>(string path) where T : class => Store.LoadJson<T>(path);

    /// <summary>Registers the loader of an asset kind, for every store; replaces an earlier one for the
    /// same type. The one-line forms are on <see cref="ResourceLoaders"/>.</summary>
    public static void Register<T>(IResourceLoader<T> loader) where T : class =>
        ResourceLoaders.Register(typeof(T), loader.Extensions, file => loader.Load(file));

    /// <summary>Forgets every cached asset and reported problem of the current store; the next load
    /// reads the files again. Objects already instantiated are not affected.</summary>
    public static void UnloadUnusedAssets() => Store.Clear();

    private sealed class Scope(ResourceStore? previous) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _scoped = previous;
        }
    }
}

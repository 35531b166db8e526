namespace Gatefall.Platform.Content;

/// <summary>
/// Resource folders (or in-memory providers) searched in order, and the cache of what was loaded
/// from them. <see cref="Resources"/> is the facade the game uses; tests make their own store and
/// install it with <see cref="Resources.Use"/>.
/// </summary>
/// <remarks>
/// Thread-safe (one lock), since runtimes side by side share the shipped store. Loaded assets are shared: a template returned here is the cached original and
/// must only be instantiated, never changed. A missing path yields null and is reported once as a
/// warning; a broken file yields null and is reported as an error naming the file.
/// </remarks>
public sealed class ResourceStore
{
    // One lock for the whole store, held through a load (nested loads re-enter it): runtimes on several threads
    // share the shipped store, and a load in progress must not look like a reference cycle to another thread.
    private readonly object _gate = new();
    private readonly List<IResourceFileProvider> _providers = new();
    private readonly Dictionary<(string Path, Type Type), object?> _cache = new();
    private readonly HashSet<(string Path, Type Type)> _loading = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    // A broken file stays broken until the cache is cleared: later requests get the same error without parsing again.
    private readonly Dictionary<(string Path, Type Type), ContentException> _failed = new();

    public ResourceStore(params IResourceFileProvider[] providers) => _providers.AddRange(providers);

    /// <summary>The shipped folder: "Resources" next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static ResourceStore CreateDefault() => new(new FolderResourceProvider(DefaultFolder));

    public IReadOnlyList<IResourceFileProvider> Providers
    {
        get { lock (_gate) return _providers.ToArray(); }
    }

    /// <summary>Adds a provider searched after the existing ones; forgets earlier misses.</summary>
    public void AddProvider(IResourceFileProvider provider)
    {
        lock (_gate) AddProviderUnlocked(provider);
    }

    private void AddProviderUnlocked(IResourceFileProvider provider)
    {
        _providers.Add(provider);
        ForgetMisses();
    }

    /// <summary>Adds the provider <paramref name="make"/> builds unless one of type <typeparamref name="T"/> is
    /// searched already (one check and add, so two runtimes booting at once add it once).</summary>
    public void AddProviderOnce<T>(Func<T> make) where T : IResourceFileProvider
    {
        lock (_gate)
            if (!_providers.Any(p => p is T)) AddProviderUnlocked(make());
    }

    public void AddFolder(string folder) => AddProvider(new FolderResourceProvider(folder));

    /// <summary>Drops every cached asset and the record of reported problems.</summary>
    public void Clear()
    {
        lock (_gate) ClearUnlocked();
    }

    private void ClearUnlocked()
    {
        _cache.Clear();
        _failed.Clear();
        _reported.Clear();
    }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Loads the asset at <paramref name="path"/> as <paramref name="type"/>, or null.
    /// A component type yields that component of the template's root object; a class without a
    /// registered loader is read as a JSON data asset.</summary>
    public object? Load(string path, Type type)
    {
        lock (_gate) return LoadUnlocked(path, type);
    }

    private object? LoadUnlocked(string path, Type type)
    {
        try
        {
            return LoadOrThrow(path, type);
        }
        catch (ContentException e)
        {
            ReportOnce(path + "|" + type.FullName, LogLevel.Error, e.Message);
            return null;
        }
        catch (ResourceMissingException e)
        {
            ReportOnce(path + "|" + type.FullName, LogLevel.Warning, e.Message);
            return null;
        }
    }

    public T[] LoadAll<T>(string folder) where T : class => LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset of <paramref name="type"/> under <paramref name="folder"/> and its subfolders
    /// ("" for all), ordered by path. Broken files are logged and left out; asking for a component type
    /// yields the templates whose root carries that component.</summary>
    public object[] LoadAll(string folder, Type type)
    {
        lock (_gate) return LoadAllUnlocked(folder, type);
    }

    private object[] LoadAllUnlocked(string folder, Type type)
    {
        folder = folder.Trim('/');
        if (folder.Length > 0 && ResourcePath.Problem(folder) is { } problem)
        {
            ReportOnce("folder|" + folder, LogLevel.Warning, $"Resource folder '{folder}' refused: {problem}.");
            return [];
        }
        bool component = typeof(Component).IsAssignableFrom(type) && ResourceLoaders.Find(type) is null;
        var loader = ResourceLoaders.Find(component ? typeof(GameObject) : type);
        var extensions = loader?.Extensions ?? JsonKind.Extensions;
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var provider in _providers)
            foreach (var file in provider.ListFiles())
            {
                if (!file.StartsWith(prefix, StringComparison.Ordinal)) continue;
                var ext = Path.GetExtension(file);
                if (extensions.Contains(ext, StringComparer.Ordinal)) paths.Add(file[..^ext.Length]);
            }
        var result = new List<object>();
        foreach (var path in paths)
        {
            if (!ResourcePath.IsValid(path)) continue;
            if (component)
            {
                if (Load(path, typeof(GameObject)) is GameObject root && root.GetComponent(type) is { } c) result.Add(c);
            }
            else if (Load(path, type) is { } asset) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>Reads "<paramref name="path"/>.json" into a <typeparamref name="T"/> (public fields and
    /// properties; unknown members are errors), or null.</summary>
    public T? LoadJson<T>(string path) where T : class
    {
        lock (_gate) return LoadJsonUnlocked<T>(path);
    }

    private T? LoadJsonUnlocked<T>(string path) where T : class
    {
        try
        {
            return (T)LoadCached(path, typeof(T), JsonKind.Instance);
        }
        catch (ContentException e)
        {
            ReportOnce(path + "|" + typeof(T).FullName, LogLevel.Error, e.Message);
            return null;
        }
        catch (ResourceMissingException e)
        {
            ReportOnce(path + "|" + typeof(T).FullName, LogLevel.Warning, e.Message);
            return null;
        }
    }

    /// <summary>As <see cref="Load(string, Type)"/>, but throws: <see cref="ResourceMissingException"/>
    /// when no file exists, <see cref="ContentException"/> when it is broken (tools, tests, and
    /// references between content files).</summary>
    public object LoadOrThrow(string path, Type type)
    {
        lock (_gate) return LoadOrThrowUnlocked(path, type);
    }

    private object LoadOrThrowUnlocked(string path, Type type)
    {
        if (typeof(Component).IsAssignableFrom(type) && ResourceLoaders.Find(type) is null)
        {
            var root = (GameObject)LoadOrThrow(path, typeof(GameObject));
            return root.GetComponent(type)
                ?? throw new ContentException($"Resource '{path}': the template's root object has no {type.Name}.") { File = path + ".json" };
        }
        var loader = ResourceLoaders.Find(type);
        if (loader is null)
        {
            if (!type.IsClass || type.IsAbstract || type == typeof(string))
                throw new ContentException($"Resource '{path}': no loader is registered for {type.Name}.");
            return LoadCached(path, type, JsonKind.Instance);
        }
        return LoadCached(path, type, loader);
    }

    /// <summary>The first file for <paramref name="path"/> with one of the extensions: providers in
    /// order, extensions in order within each provider.</summary>
    public ResourceFile? Find(string path, IReadOnlyList<string> extensions)
    {
        lock (_gate) return FindUnlocked(path, extensions);
    }

    private ResourceFile? FindUnlocked(string path, IReadOnlyList<string> extensions)
    {
        var problem = ResourcePath.Problem(path);
        if (problem is not null) throw new ContentException($"Resource path '{path}' refused: {problem}.");
        foreach (var p in _providers)
            foreach (var ext in extensions)
                if (p.Exists(path + ext)) return new ResourceFile(path, path + ext, p);
        return null;
    }

    private object LoadCached(string path, Type type, object how)
    {
        var key = (path, type);
        if (_cache.TryGetValue(key, out var cached))
            return cached ?? throw new ResourceMissingException($"Resource '{path}' ({type.Name}) was not found.");
        if (_failed.TryGetValue(key, out var failure)) throw failure;
        if (!_loading.Add(key)) throw new ContentException($"Resource '{path}' refers to itself through its references.");
        try
        {
            var extensions = how is ResourceLoaders.Entry e ? e.Extensions : JsonKind.Extensions;
            var file = Find(path, extensions);
            if (file is null)
            {
                _cache[key] = null;
                throw new ResourceMissingException($"Resource '{path}' ({type.Name}) was not found in {DescribeProviders()}.");
            }
            object asset;
            using (Resources.Use(this))
            {
                try
                {
                    asset = how is ResourceLoaders.Entry entry ? entry.Load(file) : ContentJson.Read(file, type);
                }
                catch (ContentException) { throw; }
                catch (Exception ex) when (ex is not ResourceMissingException)
                {
                    // A loader's own fault must not cross the seam either: it becomes a broken file, logged with the file name.
                    throw new ContentException($"{file.FileName}: {ex.Message}", ex) { File = file.FileName };
                }
            }
            if (!type.IsInstanceOfType(asset))
                throw new ContentException($"{file.FileName}: the loader for {type.Name} returned {asset.GetType().Name}.") { File = file.FileName };
            _cache[key] = asset;
            return asset;
        }
        catch (ContentException e)
        {
            _failed[key] = e;
            throw;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private string DescribeProviders() =>
        _providers.Count == 0 ? "no resource folder" : string.Join(", ", _providers.Select(p => p.Description));

    private void ForgetMisses()
    {
        foreach (var key in _cache.Where(kv => kv.Value is null).Select(kv => kv.Key).ToArray()) _cache.Remove(key);
        // A file that failed may have failed on something the new provider supplies (a nested template).
        _failed.Clear();
        _reported.Clear();
    }

    private void ReportOnce(string key, LogLevel level, string message)
    {
        if (_reported.Add(key)) Log.Write(level, message);
    }

    private sealed class JsonKind
    {
        public static readonly JsonKind Instance = new();
        public static readonly string[] Extensions = [".json"];
    }
}

namespace Gatefall.Platform.Content;

/// <summary>
/// Turns one resource file into an asset of one kind. Registered with <see cref="Resources.Register{T}"/>
/// (or as a delegate with <see cref="ResourceLoaders.Register{T}"/>) by the layer that owns the kind (audio clips, sprites, materials ...).
/// </summary>
/// <remarks>Called on the main thread, at most once per path while the result stays cached. Throw
/// (preferably <see cref="ContentException"/>) for a broken file: the store logs it and yields null.</remarks>
public interface IResourceLoader<out T> where T : class
{
    /// <summary>File extensions tried in order, with the dot (".json", ".wav").</summary>
    IReadOnlyList<string> Extensions { get; }

    T Load(ResourceFile file);
}

/// <summary>A resource file found for a request.</summary>
/// <param name="Path">The resource path asked for, without extension ("AudioClip/coin_reward_open").</param>
/// <param name="FileName">The file found, with extension ("AudioClip/coin_reward_open.wav").</param>
/// <param name="Provider">Where the file lives.</param>
public sealed record ResourceFile(string Path, string FileName, IResourceFileProvider Provider)
{
    public Stream OpenRead() => Provider.OpenRead(FileName) ?? throw new FileNotFoundException($"Resource file '{FileName}' vanished.", FileName);

    public string ReadAllText()
    {
        using var s = OpenRead();
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public byte[] ReadAllBytes()
    {
        using var s = OpenRead();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The file on disk, or null for files that only live in memory.</summary>
    public string? FilePath => Provider.GetFilePath(FileName);
}

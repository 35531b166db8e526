namespace Gatefall.Platform.Audio;

/// <summary>Loads a sound file from disk into an <see cref="AudioClip"/> named after the file (without extension).
/// The resources system registers <see cref="Load"/> for the "AudioClip" folder.</summary>
public static class AudioClipLoader
{
    /// <summary>The file extensions this loader reads, in the order a resource lookup should try them.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".wav", ".ogg"];

    /// <summary>The clip in <paramref name="path"/>, or null (with a logged reason) when the file is missing,
    /// unreadable or not a sound this game plays. Never throws for a bad file.</summary>
    public static AudioClip? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var bytes = File.ReadAllBytes(path);
            return Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".wav" => AudioClip.FromWavBytes(name, bytes),
                ".ogg" => AudioClip.FromOggBytes(name, bytes),
                var ext => throw new FormatException($"Sound '{name}': files of type '{ext}' are not supported."),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Sound file {path} not loaded: {e.Message}");
            return null;
        }
    }
}

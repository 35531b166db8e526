using System.Security.Cryptography;

namespace Gatefall.Platform.LiveOps;

/// <summary>
/// The id of this installation: 32 lower-case hex digits made once, on the first start, and kept in the file
/// <see cref="FileName"/> of the data folder. The live-ops server knows a player only by it.
/// </summary>
/// <remarks>Main thread, at start-up. A file that holds anything else (a hand edit, a torn write of an older build) is
/// replaced by a new id and the replacement is logged: the server then sees a new player.</remarks>
public static class InstallationId
{
    public const string FileName = "installation-id";

    /// <summary>True when <paramref name="text"/> is 32 lower-case hex digits.</summary>
    public static bool IsValid(string? text) =>
        text is { Length: 32 } && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>A new random id.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The id kept in <paramref name="dataFolder"/>, made and written (temporary file, then rename) when there is none.</summary>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    public static string LoadOrCreate(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (IsValid(text)) return text;
            Log.Warning($"The installation id file '{FileName}' holds no valid id; a new one replaces it.");
        }
        var id = NewId();
        Directory.CreateDirectory(dataFolder);
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var w = new StreamWriter(f);
            w.Write(id);
            w.Flush();
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
        return id;
    }
}

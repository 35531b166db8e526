namespace Gatefall.Platform.Content;

/// <summary>Checks resource names: a relative, slash-separated name without extension
/// ("Level/Level1"). Anything that could leave the resource folders is refused.</summary>
public static class ResourcePath
{
    /// <summary>Returns null for a usable path, otherwise why it is refused.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        if (path.Contains('\\')) return "backslashes are not allowed (use '/')";
        if (path.Contains(':') || path.StartsWith('/') || Path.IsPathRooted(path)) return "rooted paths are not allowed";
        if (path.Contains('\0')) return "the path contains a NUL character";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "the path has an empty segment";
            if (segment is "." or "..") return "'.' and '..' are not allowed";
        }
        return null;
    }

    public static bool IsValid(string? path) => Problem(path) is null;
}

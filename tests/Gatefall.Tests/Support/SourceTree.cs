namespace Gatefall.Tests.Support;

/// <summary>The repository's source tree, found above the test output (or the working directory, for a build
/// whose output lives elsewhere).</summary>
public static class SourceTree
{
    /// <summary>The folder holding <c>Gatefall.slnx</c>.</summary>
    public static string Root { get; } = Find();

    /// <summary>A path under the repository root, given by its parts.</summary>
    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Gatefall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Gatefall.slnx not found above the test folder or the working directory");
    }
}

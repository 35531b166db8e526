namespace Gatefall.Platform.Tests.Robustness;

/// <summary>Finds the built game executable (gatefall.dll) next to this test assembly's build output,
/// in either the shared artifacts layout or the per-project bin layout.</summary>
internal static class GameExecutable
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        var candidates = new List<string>();
        // Artifacts layout: <root>/bin/Gatefall.Platform.Tests/<config>/ beside <root>/bin/Gatefall.Desktop/<config>/.
        if (here.Parent?.Parent is { } bin)
            candidates.Add(System.IO.Path.Combine(bin.FullName, "Gatefall.Desktop", here.Name, "gatefall.dll"));
        // Project layout: tests/Gatefall.Platform.Tests/bin/<Config>/<tfm>/ and src/Gatefall.Desktop/bin/<Config>/<tfm>/.
        if (here.Parent?.Parent?.Parent?.Parent?.Parent is { } repo && here.Parent is { } config)
            candidates.Add(System.IO.Path.Combine(repo.FullName, "src", "Gatefall.Desktop", "bin", config.Name, here.Name, "gatefall.dll"));
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException($"The game executable was not built; looked in: {string.Join(", ", candidates)}");
    }
}

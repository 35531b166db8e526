/*
 * Checks how DataFolder.Resolve picks the data folder from a command-line value, an environment
 * lookup and an operating system. These are passed in as arguments, so rows for Linux, Windows and
 * macOS run on any host without touching its real environment.
 */
using Gatefall.Platform.Storage;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class StorageDataFolderTests
{
    /// <summary>
    /// Paths hang off the host's own root so that they count as absolute there; a relative XDG
    /// value would be skipped.
    /// </summary>
    private static readonly string Root = Path.GetPathRoot(Path.GetTempPath())!;
    private static string P(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>
    /// Several rows also set variables of lower rank or of another system, so a wrong precedence
    /// gives a different path. An override is used as it stands, while the per-system locations get
    /// a Gatefall folder appended.
    /// </summary>
    public static TheoryData<string, string?, string[], OsFamily, string> Cases => new()
    {
        // name, --data-dir, environment (NAME=value), OS, expected
        { "command line wins over everything", P("cli"), [$"GATEFALL_DATA_DIR={P("env")}", $"XDG_DATA_HOME={P("xdg")}", $"HOME={P("home")}"], OsFamily.Linux, P("cli") },
        { "environment variable next", null, [$"GATEFALL_DATA_DIR={P("env")}", $"XDG_DATA_HOME={P("xdg")}", $"HOME={P("home")}"], OsFamily.Linux, P("env") },
        { "blank command line is ignored", "  ", [$"GATEFALL_DATA_DIR={P("env")}"], OsFamily.Linux, P("env") },
        { "linux uses XDG data home", null, [$"XDG_DATA_HOME={P("xdg")}", $"HOME={P("home")}"], OsFamily.Linux, P("xdg", "Gatefall") },
        { "linux without XDG uses ~/.local/share", null, [$"HOME={P("home")}"], OsFamily.Linux, P("home", ".local", "share", "Gatefall") },
        { "relative XDG data home is ignored", null, ["XDG_DATA_HOME=rel/dir", $"HOME={P("home")}"], OsFamily.Linux, P("home", ".local", "share", "Gatefall") },
        { "windows uses LOCALAPPDATA", null, [$"LOCALAPPDATA={P("lad")}", $"USERPROFILE={P("up")}", $"XDG_DATA_HOME={P("xdg")}"], OsFamily.Windows, P("lad", "Gatefall") },
        { "windows without LOCALAPPDATA", null, [$"USERPROFILE={P("up")}"], OsFamily.Windows, P("up", "AppData", "Local", "Gatefall") },
        { "macos uses Application Support", null, [$"HOME={P("home")}", $"XDG_DATA_HOME={P("xdg")}"], OsFamily.MacOS, P("home", "Library", "Application Support", "Gatefall") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folder_resolution_follows_the_precedence(string name, string? cli, string[] env, OsFamily os, string expected)
    {
        // The limit of 2 splits at the first equals sign only, so a value may contain more of
        // them. A name given twice in one row would throw here.
        var table = env.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // An unset name yields null, just as Environment.GetEnvironmentVariable does.
        var got = DataFolder.Resolve(cli, k => table.GetValueOrDefault(k), os);
        Assert.True(expected == got, $"{name}: expected {expected}, got {got}");
    }

    [Fact]
    public void A_relative_override_becomes_absolute()
    {
        // A relative override is resolved against the working directory, unlike a relative
        // XDG_DATA_HOME, which is passed over.
        var got = DataFolder.Resolve("saves", _ => null, OsFamily.Linux);
        Assert.True(Path.IsPathRooted(got));
        Assert.Equal(Path.GetFullPath("saves"), got);
    }
}

namespace Gatefall.Platform.Storage;

/// <summary>
/// The per-user folder for the save file and the logs. Resolution order: the command line's
/// <c>--data-dir</c>, then <c>GATEFALL_DATA_DIR</c>, then the OS default ($XDG_DATA_HOME/Gatefall or
/// ~/.local/share/Gatefall on Linux, %LOCALAPPDATA%\Gatefall on Windows, ~/Library/Application Support/Gatefall on macOS).
/// </summary>
/// <remarks>The host calls <see cref="Configure"/> once at start-up, before opening the store. Folders are created on demand.
/// The configured folder belongs to the current runtime; with none current, <see cref="Path"/> is resolved from the
/// environment alone and <see cref="Configure"/> is an <see cref="InvalidOperationException"/> (a tool without a
/// runtime uses <see cref="Resolve"/>).</remarks>
public static class DataFolder
{
    public const string AppName = "Gatefall";
    public const string EnvironmentVariable = "GATEFALL_DATA_DIR";
    public const string PreferencesFileName = "prefs.db";

    private sealed class State
    {
        public string? Path;
    }

    /// <summary>The resolved folder (resolved from the environment on first read when <see cref="Configure"/> was not called).</summary>
    public static string Path => Runtime.Current is { } rt
        ? rt.State<State>().Path ??= FromEnvironment(null)
        : FromEnvironment(null);

    private static string FromEnvironment(string? commandLineDir) => Resolve(commandLineDir, Environment.GetEnvironmentVariable, CurrentOs());

    /// <summary>The preference store file inside the folder.</summary>
    public static string PreferencesFile => System.IO.Path.Combine(Path, PreferencesFileName);

    /// <summary>The log folder inside the data folder.</summary>
    public static string LogsFolder => System.IO.Path.Combine(Path, "logs");

    /// <summary>Fixes the folder for this run from the command-line override (null when not given) and the environment.</summary>
    public static string Configure(string? commandLineDir) =>
        Runtime.CurrentState<State>("The configured data folder").Path = FromEnvironment(commandLineDir);

    /// <summary>Creates the folder when missing and returns it.</summary>
    public static string EnsureCreated()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>The resolution itself, with the environment and OS passed in so every path can be tested on any machine.</summary>
    /// <returns>An absolute path.</returns>
    public static string Resolve(string? commandLineDir, Func<string, string?> env, OsFamily os)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return System.IO.Path.GetFullPath(commandLineDir);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);

        string home = env(os == OsFamily.Windows ? "USERPROFILE" : "HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case OsFamily.Windows:
                var local = env("LOCALAPPDATA");
                var baseDir = !string.IsNullOrWhiteSpace(local) ? local : System.IO.Path.Combine(home, "AppData", "Local");
                return System.IO.Path.Combine(baseDir, AppName);
            case OsFamily.MacOS:
                return System.IO.Path.Combine(home, "Library", "Application Support", AppName);
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                var dataHome = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
                    ? xdg
                    : System.IO.Path.Combine(home, ".local", "share");
                return System.IO.Path.Combine(dataHome, AppName);
        }
    }

    public static OsFamily CurrentOs() =>
        OperatingSystem.IsWindows() ? OsFamily.Windows : OperatingSystem.IsMacOS() ? OsFamily.MacOS : OsFamily.Linux;

    /// <summary>Forgets the resolved folder (tests).</summary>
    internal static void Reset() => Runtime.RequireCurrent().ResetState<State>();
}

/// <summary>The desktop OS families the game runs on.</summary>
public enum OsFamily { Linux, Windows, MacOS }

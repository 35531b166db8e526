namespace Gatefall.LiveOps;

/// <summary>How the server runs: where its data lives, how often one client may fetch, and who may use the admin API.</summary>
public sealed record LiveOpsOptions
{
    /// <summary>The environment variable naming the data folder when <c>--data-dir</c> does not.</summary>
    public const string DataDirVariable = "GATEFALL_LIVEOPS_DATA_DIR";

    /// <summary>The environment variable holding the admin token (see <see cref="AdminToken"/>).</summary>
    public const string AdminTokenVariable = "GATEFALL_LIVEOPS_ADMIN_TOKEN";

    /// <summary>The environment variable holding a PostgreSQL connection string when <c>--postgres</c> gives none.</summary>
    public const string PostgresVariable = "GATEFALL_LIVEOPS_POSTGRES";

    /// <summary>The address served when neither <c>--urls</c> nor ASPNETCORE_URLS names one.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5180";

    /// <summary>The folder holding the document database.</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    /// <summary>A PostgreSQL connection string ("Host=..;Port=..;Database=..;Username=..;Password=.."): the server
    /// keeps its data there instead of the SQLite file in <see cref="DataDir"/>.</summary>
    public string? Postgres { get; init; }

    /// <summary>Whether the server logs its start and stop lines (benchmarks that start it in-process turn them off).</summary>
    public bool LogLifetime { get; init; } = true;

    /// <summary>Fetches one client (address and app) may make per <see cref="FetchWindow"/>; one more is answered 429.</summary>
    public int FetchPermitLimit { get; init; } = 6;

    public TimeSpan FetchWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>With a token set, every admin request must carry <c>Authorization: Bearer TOKEN</c>; without one, the
    /// admin API answers only requests from this machine.</summary>
    public string? AdminToken { get; init; }

    /// <summary>The per-user data folder's <c>Gatefall.LiveOps</c> (on Linux under $XDG_DATA_HOME or ~/.local/share).</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Gatefall.LiveOps");

    /// <summary>The connection string named by <paramref name="option"/>, else <see cref="PostgresVariable"/>, else none (SQLite).</summary>
    public static string? ResolvePostgres(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return option;
        var env = Environment.GetEnvironmentVariable(PostgresVariable);
        return string.IsNullOrWhiteSpace(env) ? null : env;
    }

    /// <summary>The folder named by <paramref name="option"/>, else <see cref="DataDirVariable"/>, else the default.</summary>
    public static string ResolveDataDir(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        return string.IsNullOrWhiteSpace(env) ? DefaultDataDir() : Path.GetFullPath(env);
    }
}

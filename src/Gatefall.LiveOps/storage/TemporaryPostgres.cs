using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Gatefall.LiveOps.Storage;

/// <summary>
/// A throwaway PostgreSQL cluster: <c>initdb</c> into a temporary folder, <c>pg_ctl start</c> on a free loopback
/// port, trust authentication, no fsync; <see cref="Dispose"/> stops it and deletes the folder. For tests and
/// benchmarks that need a real server without any set-up.
/// </summary>
/// <remarks>
/// The binaries are taken from PATH, else the newest <c>/usr/lib/postgresql/VERSION/bin</c>. initdb refuses to run
/// as root, so as root the cluster runs as the <c>postgres</c> user (through <c>runuser</c>, else <c>setpriv</c>),
/// in a folder that user may write. <see cref="Unavailable"/> names what is missing, so a caller can skip instead.
/// </remarks>
public sealed class TemporaryPostgres : IDisposable
{
    private const string ServiceUser = "postgres";
    private const string Superuser = "gatefall";

    private readonly string _root, _data, _bin;
    private readonly string[] _asUser;
    private bool _stopped;

    public int Port { get; }

    /// <summary>Connection string of the cluster's "postgres" database.</summary>
    public string ConnectionString => Connection("postgres");

    private TemporaryPostgres(string bin, string[] asUser)
    {
        _bin = bin;
        _asUser = asUser;
        _root = Directory.CreateTempSubdirectory("gatefall-pg-").FullName;
        // The service user owns the folder: it writes the data and the log there, and its watcher removes it.
        if (asUser.Length > 0) Exec("chown", ServiceUser, _root);
        _data = Path.Combine(_root, "data");
        try
        {
            Run("initdb", "-D", _data, "-U", Superuser, "-A", "trust", "-E", "UTF8", "--no-sync", "--no-instructions");
            Port = StartOnFreePort();
            Watch();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Why a cluster cannot be started here, or null when it can.</summary>
    public static string? Unavailable => Probe().Reason;

    /// <summary>Starts a cluster; throws with initdb's or pg_ctl's output when it does not come up.</summary>
    public static TemporaryPostgres Start()
    {
        var (bin, asUser, reason) = Probe();
        if (reason is not null) throw new InvalidOperationException(reason);
        SweepStale();
        return new TemporaryPostgres(bin!, asUser!);
    }

    /// <summary>Connection string of <paramref name="database"/> in this cluster.</summary>
    public string Connection(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1", Port = Port, Username = Superuser, Database = database, Pooling = true,
    }.ToString();

    /// <summary>Creates an empty database (a fresh one per test keeps tests apart) and returns its connection string.</summary>
    public string CreateDatabase()
    {
        string name = "t" + Guid.NewGuid().ToString("N");
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand($"CREATE DATABASE {name};", c);
        cmd.ExecuteNonQuery();
        return Connection(name);
    }

    public void Dispose()
    {
        if (!_stopped && File.Exists(Path.Combine(_data, "postmaster.pid")))
        {
            try { Run("pg_ctl", "stop", "-D", _data, "-m", "immediate", "-w"); } catch (InvalidOperationException) { }
        }
        _stopped = true;
        NpgsqlConnection.ClearAllPools();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // A test host may be ended before its exit handler has deleted the folder; a stopped cluster's folder that has
    // sat for a while is removed by the next start.
    private static void SweepStale()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "gatefall-pg-*"))
        {
            try
            {
                if (File.Exists(Path.Combine(dir, "data", "postmaster.pid"))) continue;
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) < TimeSpan.FromMinutes(10)) continue;
                Directory.Delete(dir, true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private int StartOnFreePort()
    {
        // A port found free may be taken before the server binds it; another one is tried then. Tests side by side
        // each hold a pool of connections to their own database, hence more connections than the default 100.
        for (int attempt = 1; ; attempt++)
        {
            int port = FreePort();
            try
            {
                Run("pg_ctl", "start", "-D", _data, "-w", "-t", "60", "-l", Path.Combine(_root, "server.log"),
                    "-o", $"-p {port} -c listen_addresses=127.0.0.1 -c unix_socket_directories= -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200");
                return port;
            }
            catch (InvalidOperationException) when (attempt < 3) { }
        }
    }

    // A test host can be ended without running its exit handlers, and the server pg_ctl started would outlive it. A
    // detached watcher (it survives the host too) stops the cluster and removes its folder once this process is gone.
    private void Watch()
    {
        const string script = """( while [ -d "/proc/$1" ]; do sleep 1; done; "$2" stop -D "$3" -m immediate; rm -rf "$4" ) >/dev/null 2>&1 </dev/null &""";
        var args = _asUser.Skip(1).Concat(["/bin/sh", "-c", script, "watch", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Path.Combine(_bin, "pg_ctl"), _data, _root]).ToArray();
        Exec(_asUser.Length > 0 ? _asUser[0] : args[0], _asUser.Length > 0 ? args : args[1..]);
    }

    private static void Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start");
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (_asUser.Length > 0)
        {
            psi.FileName = _asUser[0];
            foreach (var a in _asUser.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(Path.Combine(_bin, tool));
        }
        else psi.FileName = Path.Combine(_bin, tool);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = _root;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            string log = Path.Combine(_root, "server.log");
            string tail = File.Exists(log) ? File.ReadAllText(log) : "";
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stdout.Result}{stderr.Result}{tail}");
        }
    }

    private static (string? Bin, string[]? AsUser, string? Reason) Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return (null, null, "a throwaway PostgreSQL cluster is only set up on Linux and macOS");
        var bin = FindBin();
        if (bin is null) return (null, null, "initdb and pg_ctl are not installed (neither on PATH nor under /usr/lib/postgresql/*/bin)");
        if (Environment.UserName != "root" && !IsRoot()) return (bin, [], null);
        if (!UserExists(ServiceUser)) return (bin, null, $"running as root, and there is no '{ServiceUser}' user to run initdb as");
        foreach (var dir in new[] { "/usr/sbin", "/sbin", "/usr/bin", "/bin" })
        {
            if (File.Exists(Path.Combine(dir, "runuser"))) return (bin, [Path.Combine(dir, "runuser"), "-u", ServiceUser, "--"], null);
        }
        foreach (var dir in new[] { "/usr/bin", "/bin" })
        {
            if (File.Exists(Path.Combine(dir, "setpriv")))
                return (bin, [Path.Combine(dir, "setpriv"), "--reuid", ServiceUser, "--regid", ServiceUser, "--init-groups", "--"], null);
        }
        return (bin, null, "running as root, and neither runuser nor setpriv is there to run initdb as an ordinary user");
    }

    private static bool IsRoot() => File.Exists("/proc/self/status")
        && File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal)) is { } uid
        && uid.Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(2) == "0";

    private static bool UserExists(string user) =>
        File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(l => l.StartsWith(user + ":", StringComparison.Ordinal));

    private static string? FindBin()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                return ResolveLink(dir);
        }
        const string debian = "/usr/lib/postgresql";
        if (!Directory.Exists(debian)) return null;
        return Directory.GetDirectories(debian)
            .Select(d => (Dir: Path.Combine(d, "bin"), Version: int.TryParse(Path.GetFileName(d).Split('.')[0], out int v) ? v : -1))
            .Where(x => File.Exists(Path.Combine(x.Dir, "initdb")) && File.Exists(Path.Combine(x.Dir, "pg_ctl")))
            .OrderByDescending(x => x.Version).Select(x => x.Dir).FirstOrDefault();
    }

    // Debian's /usr/bin wrappers pick a cluster version; the real binaries sit beside their libraries.
    private static string ResolveLink(string dir)
    {
        var target = new FileInfo(Path.Combine(dir, "initdb")).ResolveLinkTarget(true);
        return target is null ? dir : Path.GetDirectoryName(target.FullName)!;
    }
}

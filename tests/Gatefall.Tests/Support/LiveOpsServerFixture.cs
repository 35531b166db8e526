using Gatefall.LiveOps;
using Gatefall.LiveOps.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gatefall.Tests.Support;

/// <summary>
/// The live-ops server running in this process on a free loopback port, with its data in a throwaway folder
/// (SQLite), or in a fresh database of the shared throwaway PostgreSQL cluster for <see cref="StoreBackend.Postgres"/>.
/// <see cref="Fault"/>, when set, answers config fetches in the server's place (a slow, failing or garbled answer);
/// the admin API and the rate limiter behind it stay the real ones. <see cref="LoseAnswers"/> lets ingest batches
/// commit and then cuts the connection before the answer, as a server dying between its commit and its reply;
/// <see cref="Restart"/> stops the server and starts it again on the same port and data.
/// </summary>
public sealed class LiveOpsServerFixture : IAsyncDisposable
{
    private WebApplication _app;
    private int _toLose, _lost;

    public LiveOpsServerFixture(int fetchPermitLimit = 100, TimeSpan? fetchWindow = null, string? adminToken = null,
        StoreBackend backend = StoreBackend.Sqlite)
    {
        DataDir = Directory.CreateTempSubdirectory("gatefall-liveops-").FullName;
        Backend = backend;
        Options = new LiveOpsOptions
        {
            DataDir = DataDir, FetchPermitLimit = fetchPermitLimit, FetchWindow = fetchWindow ?? TimeSpan.FromMinutes(1), AdminToken = adminToken,
            Postgres = backend == StoreBackend.Postgres ? SharedPostgres.Cluster.CreateDatabase() : null,
        };
        _app = Build("http://127.0.0.1:0");
        Address = new Uri(_app.Urls.First().TrimEnd('/') + "/");
        Admin = new HttpClient { BaseAddress = new Uri(Address, $"admin/v1/apps/{AdminCommand.DefaultApp}/documents/") };
        PlayerAdmin = new HttpClient { BaseAddress = new Uri(Address, $"v1/apps/{AdminCommand.DefaultApp}/admin/") };
    }

    public LiveOpsOptions Options { get; }
    public StoreBackend Backend { get; }
    public string DataDir { get; }
    public Uri Address { get; }

    /// <summary>A client of the document admin API for the game's app; relative paths are document keys.</summary>
    public HttpClient Admin { get; }

    /// <summary>A client of the installation and event admin API for the game's app (paths "installs/ID", "events").</summary>
    public HttpClient PlayerAdmin { get; }

    public Func<HttpContext, Task>? Fault { get; set; }

    /// <summary>How many of the next ingest batches commit and then lose their answer (the connection is cut).</summary>
    public int LoseAnswers { get => Math.Max(0, Volatile.Read(ref _toLose)); set => Volatile.Write(ref _toLose, value); }

    /// <summary>Ingest answers cut after their commit so far (see <see cref="LoseAnswers"/>).</summary>
    public int AnswersLost => Volatile.Read(ref _lost);

    /// <summary>Stores a document through the admin API and fails the test when the server refuses it.</summary>
    public void Put(string key, string text)
    {
        using var response = Admin.PutAsync(key, new StringContent(text)).GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{key} refused: {(int)response.StatusCode} {response.Content.ReadAsStringAsync().GetAwaiter().GetResult()}");
    }

    /// <summary>Stops the server (requests in flight get up to <paramref name="grace"/>, then their connections are
    /// cut) and starts a new one on the same port with the same store.</summary>
    public async Task Restart(TimeSpan? grace = null)
    {
        using (var cts = new CancellationTokenSource(grace ?? TimeSpan.Zero))
        {
            try { await _app.StopAsync(cts.Token); } catch (OperationCanceledException) { }
        }
        await _app.DisposeAsync();
        _app = Build(Address.ToString().TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        Admin.Dispose();
        PlayerAdmin.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    private WebApplication Build(string urls)
    {
        var app = LiveOpsServer.Create(Options, urls: urls, beforeEndpoints: app => app.Use(async (http, next) =>
        {
            bool player = http.Request.Path.StartsWithSegments("/v1") && !http.Request.Path.Value!.Contains("/admin", StringComparison.Ordinal);
            if (Fault is { } fault && player) { await fault(http); return; }
            if (!IsIngest(http.Request) || LoseAnswers <= 0) { await next(http); return; }
            // Let the endpoint commit into a buffer nobody reads, then drop the connection instead of answering.
            var real = http.Response.Body;
            http.Response.Body = new MemoryStream();
            await next(http);
            if (http.Response.StatusCode == StatusCodes.Status200OK && Interlocked.Decrement(ref _toLose) >= 0)
            {
                Interlocked.Increment(ref _lost);
                http.Abort();
            }
            else { http.Response.Body.Position = 0; await http.Response.Body.CopyToAsync(real); }
            http.Response.Body = real;
        }));
        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }

    private static bool IsIngest(HttpRequest r) => HttpMethods.IsPost(r.Method) && r.Path.Value?.EndsWith("/events", StringComparison.Ordinal) == true;
}

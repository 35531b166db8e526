using Gatefall.LiveOps;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gatefall.Tests.Support;

/// <summary>
/// The live-ops server running in this process on a free loopback port, with its documents in a throwaway folder.
/// <see cref="Fault"/>, when set, answers config fetches in the server's place (a slow, failing or garbled answer);
/// the admin API and the rate limiter behind it stay the real ones.
/// </summary>
public sealed class LiveOpsServerFixture : IAsyncDisposable
{
    private readonly WebApplication _app;

    public LiveOpsServerFixture(int fetchPermitLimit = 100, TimeSpan? fetchWindow = null, string? adminToken = null)
    {
        DataDir = Directory.CreateTempSubdirectory("gatefall-liveops-").FullName;
        Options = new LiveOpsOptions { DataDir = DataDir, FetchPermitLimit = fetchPermitLimit, FetchWindow = fetchWindow ?? TimeSpan.FromMinutes(1), AdminToken = adminToken };
        _app = LiveOpsServer.Create(Options, urls: "http://127.0.0.1:0", beforeEndpoints: app => app.Use(async (http, next) =>
        {
            if (Fault is { } fault && http.Request.Path.StartsWithSegments("/v1")) await fault(http);
            else await next(http);
        }));
        _app.StartAsync().GetAwaiter().GetResult();
        Address = new Uri(_app.Urls.First().TrimEnd('/') + "/");
        Admin = new HttpClient { BaseAddress = new Uri(Address, $"admin/v1/apps/{AdminCommand.DefaultApp}/documents/") };
    }

    public LiveOpsOptions Options { get; }
    public string DataDir { get; }
    public Uri Address { get; }

    /// <summary>A client of the admin API for the game's app; relative paths are document keys.</summary>
    public HttpClient Admin { get; }

    public Func<HttpContext, Task>? Fault { get; set; }

    /// <summary>Stores a document through the admin API and fails the test when the server refuses it.</summary>
    public void Put(string key, string text)
    {
        using var response = Admin.PutAsync(key, new StringContent(text)).GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{key} refused: {(int)response.StatusCode} {response.Content.ReadAsStringAsync().GetAwaiter().GetResult()}");
    }

    public async ValueTask DisposeAsync()
    {
        Admin.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

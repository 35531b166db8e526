using System.Globalization;
using System.Threading.RateLimiting;
using Gatefall.LiveOps.Api;
using Gatefall.LiveOps.Storage;
using Microsoft.AspNetCore.RateLimiting;

namespace Gatefall.LiveOps;

/// <summary>
/// The live-ops web application: the config endpoint the game fetches from, the attribution, activation and
/// analytics ingest endpoints, the admin API, the per-client rate limit, and the store (the SQLite file in
/// <see cref="LiveOpsOptions.DataDir"/>, or PostgreSQL with <see cref="LiveOpsOptions.Postgres"/>).
/// </summary>
/// <remarks>Tests build it with <see cref="Create"/> on <c>http://127.0.0.1:0</c> and read the bound address from
/// the server's features after <c>StartAsync</c>; the <c>beforeEndpoints</c> hook of <see cref="Create"/> lets a test put middleware in
/// front of the endpoints (a slow or broken answer).</remarks>
public static class LiveOpsServer
{
    public static WebApplication Create(LiveOpsOptions options, string[]? args = null, string? urls = null,
        LiveOpsStore? store = null, Action<WebApplication>? beforeEndpoints = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        var configured = urls ?? builder.Configuration["urls"];
        builder.WebHost.UseUrls(string.IsNullOrWhiteSpace(configured) ? LiveOpsOptions.DefaultUrl : configured);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", options.LogLifetime ? LogLevel.Information : LogLevel.Warning);

        // A store made here belongs to the application, which disposes it; one passed in stays the caller's.
        if (store is null) { var owned = LiveOpsStore.Open(options); store = owned; builder.Services.AddSingleton(_ => owned); }
        else builder.Services.AddSingleton(store);
        builder.Services.AddSingleton<IDocumentStore>(store);
        builder.Services.AddSingleton<IPlayerStore>(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (ctx, _) =>
            {
                if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
                    ctx.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
            limiter.AddPolicy(ConfigEndpoints.FetchPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                $"{http.Connection.RemoteIpAddress}|{http.Request.RouteValues["app"]}",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.FetchPermitLimit, Window = options.FetchWindow, QueueLimit = 0 }));
        });

        var app = builder.Build();
        beforeEndpoints?.Invoke(app);
        app.UseRateLimiter();
        ConfigEndpoints.Map(app);
        AdminEndpoints.Map(app, options);
        PlayerEndpoints.Map(app);
        IngestEndpoint.Map(app);
        PlayerAdminEndpoints.Map(app, options);
        return app;
    }

    /// <summary>Runs the server until Ctrl+C: <c>--data-dir DIR</c>, <c>--postgres CONNECTION</c> (or
    /// <see cref="LiveOpsOptions.PostgresVariable"/>), <c>--urls URL</c>, and the admin token from
    /// <see cref="LiveOpsOptions.AdminTokenVariable"/> (or <c>--admin-token</c>).</summary>
    public static int Run(string[] args)
    {
        var config = new ConfigurationBuilder().AddCommandLine(args).Build();
        var options = new LiveOpsOptions
        {
            DataDir = LiveOpsOptions.ResolveDataDir(config["data-dir"]),
            AdminToken = config["admin-token"] ?? Environment.GetEnvironmentVariable(LiveOpsOptions.AdminTokenVariable),
            Postgres = LiveOpsOptions.ResolvePostgres(config["postgres"]),
        };
        using var store = LiveOpsStore.Open(options);
        using var app = Create(options, args, store: store);
        app.Lifetime.ApplicationStarted.Register(() =>
            Console.WriteLine($"Gatefall live-ops: serving {string.Join(", ", app.Urls)}; data in {store.Describe}"));
        app.Run();
        return 0;
    }
}

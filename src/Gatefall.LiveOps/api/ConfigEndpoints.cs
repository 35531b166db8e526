using Gatefall.LiveOps.Storage;

namespace Gatefall.LiveOps.Api;

/// <summary>What the game asks: <c>GET /v1/apps/{app}/config</c>, every document of the app as a JSON object of key
/// to text. A client that asks too often is answered 429 with Retry-After (<see cref="FetchPolicy"/>).</summary>
public static class ConfigEndpoints
{
    public const string FetchPolicy = "fetch";

    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/apps/{app}/config", (string app, IDocumentStore store) => Results.Json(store.All(app)))
            .RequireRateLimiting(FetchPolicy);
    }
}

using System.Text.Json;
using Gatefall.LiveOps.Storage;

namespace Gatefall.LiveOps.Api;

/// <summary>
/// What the game's attribution and social stand-ins ask, under <c>/v1/apps/{app}/installs/{install}</c>: the
/// deferred deep link (GET <c>/deeplink</c>, which also records the installation), the connect (POST
/// <c>/connect</c>, idempotent) and an app activation (POST <c>/activation</c>, one row per call).
/// </summary>
public static class PlayerEndpoints
{
    public static void Map(WebApplication app)
    {
        var install = app.MapGroup("/v1/apps/{app}/installs/{install}");
        install.MapGet("/deeplink", (string app, string install, IPlayerStore store) =>
            Ids.Check(app, install) ?? Results.Json(new { data = store.DeepLink(app, install, Now()) }));
        install.MapPost("/connect", async (string app, string install, HttpRequest request, IPlayerStore store) =>
        {
            if (Ids.Check(app, install) is { } bad) return bad;
            var (body, error) = await ReadObject(request);
            if (error is not null) return error;
            store.Connect(app, install, Text(body, "store"), Now());
            return Results.NoContent();
        });
        install.MapPost("/activation", async (string app, string install, HttpRequest request, IPlayerStore store) =>
        {
            if (Ids.Check(app, install) is { } bad) return bad;
            var (body, error) = await ReadObject(request);
            if (error is not null) return error;
            store.Activate(app, install, Text(body, "appId"), Now());
            return Results.NoContent();
        });
    }

    /// <summary>Largest connect, activation or seeded deep-link body.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    internal static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The small JSON object body of a connect or activation; an empty body counts as <c>{}</c>.</summary>
    internal static async Task<(JsonElement Body, IResult? Error)> ReadObject(HttpRequest request)
    {
        var bytes = await BodyReader.ReadAtMost(request.Body, MaxBodyBytes);
        if (bytes is null) return (default, ApiError.Of(StatusCodes.Status413PayloadTooLarge, "body_too_large", $"this body is at most {MaxBodyBytes} bytes"));
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        if (string.IsNullOrWhiteSpace(text)) return (default, null);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (default, ApiError.BadRequest("malformed_json", "the body must be a JSON object"));
            return (doc.RootElement.Clone(), null);
        }
        catch (JsonException e) { return (default, ApiError.BadRequest("malformed_json", e.Message)); }
    }

    private static string? Text(JsonElement body, string name) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

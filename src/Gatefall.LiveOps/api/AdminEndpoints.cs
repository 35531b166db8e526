using System.Net;
using System.Security.Cryptography;
using System.Text;
using Gatefall.LiveOps.Documents;
using Gatefall.LiveOps.Storage;

namespace Gatefall.LiveOps.Api;

/// <summary>
/// The admin API under <c>/admin/v1/apps/{app}/documents</c>: list (GET), read one (GET <c>/{key}</c>, the stored
/// text), store one (PUT <c>/{key}</c> with the text as the body: validated first, refused with 400 and
/// <c>{"error": NAME, "message": ...}</c>), remove one (DELETE <c>/{key}</c>). Guarded as
/// <see cref="LiveOpsOptions.AdminToken"/> says.
/// </summary>
public static class AdminEndpoints
{
    public static void Map(WebApplication app, LiveOpsOptions options)
    {
        var admin = app.MapGroup("/admin/v1/apps/{app}/documents").AddEndpointFilter(Guard(options));

        admin.MapGet("", (string app, IDocumentStore store) => Results.Json(store.All(app)));
        admin.MapGet("/{key}", (string app, string key, IDocumentStore store) =>
            store.Get(app, key) is { } text ? Results.Text(text, "text/plain", Encoding.UTF8) : Results.NotFound());
        admin.MapPut("/{key}", async (string app, string key, HttpRequest request, IDocumentStore store) =>
        {
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            var text = await reader.ReadToEndAsync();
            var check = DocumentValidator.Check(key, text);
            if (!check.IsAccepted) return Results.Json(new { error = check.Error.ToString(), message = check.Message }, statusCode: StatusCodes.Status400BadRequest);
            store.Set(app, key, text);
            return Results.NoContent();
        });
        admin.MapDelete("/{key}", (string app, string key, IDocumentStore store) =>
            store.Delete(app, key) ? Results.NoContent() : Results.NotFound());
    }

    /// <summary>The filter every admin route carries: 403 unless the request is allowed as
    /// <see cref="LiveOpsOptions.AdminToken"/> says.</summary>
    internal static Func<EndpointFilterInvocationContext, EndpointFilterDelegate, ValueTask<object?>> Guard(LiveOpsOptions options) =>
        async (ctx, next) => Allowed(ctx.HttpContext, options) ? await next(ctx) : Results.StatusCode(StatusCodes.Status403Forbidden);

    private static bool Allowed(HttpContext http, LiveOpsOptions options)
    {
        if (string.IsNullOrEmpty(options.AdminToken))
            return http.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip);
        var given = http.Request.Headers.Authorization.ToString();
        var expected = "Bearer " + options.AdminToken;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
    }
}

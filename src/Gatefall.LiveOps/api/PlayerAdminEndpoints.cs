using System.Text.Json;
using Gatefall.LiveOps.Storage;

namespace Gatefall.LiveOps.Api;

/// <summary>
/// The admin side of installations and analytics under <c>/v1/apps/{app}/admin</c>, guarded like the document admin
/// API: seed an installation's deferred deep-link data (PUT <c>/installs/{install}/deeplink</c>, a JSON object of
/// texts, replacing what was seeded), read what is known of one installation (GET <c>/installs/{install}</c>), and
/// page through every stored event for the report (GET <c>/events?after=CURSOR&amp;limit=N</c>).
/// </summary>
public static class PlayerAdminEndpoints
{
    public const int DefaultPage = 1000;
    public const int MaxPage = 10000;

    public static void Map(WebApplication app, LiveOpsOptions options)
    {
        var admin = app.MapGroup("/v1/apps/{app}/admin").AddEndpointFilter(AdminEndpoints.Guard(options));
        admin.MapPut("/installs/{install}/deeplink", async (string app, string install, HttpRequest request, IPlayerStore store) =>
        {
            if (Ids.Check(app, install) is { } bad) return bad;
            var (body, error) = await PlayerEndpoints.ReadObject(request);
            if (error is not null) return error;
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (body.ValueKind == JsonValueKind.Object)
                foreach (var m in body.EnumerateObject())
                {
                    if (m.Value.ValueKind != JsonValueKind.String)
                        return ApiError.BadRequest("value_not_text", $"the value of \"{m.Name}\" must be a text, as the attribution SDK delivers it");
                    data[m.Name] = m.Value.GetString()!;
                }
            store.SetAttribution(app, install, data);
            return Results.NoContent();
        });
        admin.MapGet("/installs/{install}", (string app, string install, IPlayerStore store) =>
            Ids.Check(app, install) ?? (store.Install(app, install) is { } found ? Results.Json(found) : Results.NotFound()));
        admin.MapGet("/events", (string app, long? after, int? limit, IPlayerStore store) =>
        {
            if (Ids.Check(app) is { } bad) return bad;
            if (after < 0) return ApiError.BadRequest("bad_cursor", "the cursor is a number from an earlier page's \"next\", or 0");
            var page = store.ReadEvents(app, after ?? 0, Math.Clamp(limit ?? DefaultPage, 1, MaxPage));
            return Results.Json(new { events = page.Events, next = page.Next });
        });
    }
}

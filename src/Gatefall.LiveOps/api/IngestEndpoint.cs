/*
 * Takes one installation's event batch from raw request bytes to committed rows. Ingest runs a
 * chain of guards, each returning its own error answer: app id, body size, encoding, inflated
 * size, JSON shape, installation id, event count, then Check on each event. Only a batch that
 * passes them all reaches the store, so one bad event refuses the whole batch and nothing of it is
 * stored.
 */
using System.IO.Compression;
using System.Text.Json;
using Gatefall.LiveOps.Players;
using Gatefall.LiveOps.Storage;

namespace Gatefall.LiveOps.Api;

/// <summary>
/// <c>POST /v1/apps/{app}/events</c>: a batch of one installation's analytics events, gzip JSON
/// (<c>Content-Encoding: gzip</c>; a plain body is taken too). The answer 200 <c>{"stored":N,"duplicates":M}</c>
/// comes only after the batch committed, so a game that saw it may mark the batch delivered; an event already
/// stored (same app, installation and event id) counts as a duplicate and is not stored again. Too large (see
/// <see cref="IngestLimits"/>): 413 "batch_too_large"; malformed: 400 with the fault's name.
/// </summary>
public static class IngestEndpoint
{
    /// <summary>
    /// Web defaults match property names without regard to case and accept numbers sent as quoted
    /// text.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static void Map(WebApplication app) => app.MapPost("/v1/apps/{app}/events", Ingest);

    private static async Task<IResult> Ingest(string app, HttpRequest request, IPlayerStore store)
    {
        if (Ids.Check(app) is { } badApp) return badApp;
        // A null result means the limit was passed. This cap applies to the bytes as sent, so a
        // plain body may hold at most 1 MiB, while a gzip body may inflate to 16 MiB.
        var raw = await BodyReader.ReadAtMost(request.Body, IngestLimits.MaxCompressedBytes);
        if (raw is null) return TooLarge($"the body is over {IngestLimits.MaxCompressedBytes} bytes");
        byte[]? body = raw;
        if (request.Headers.ContentEncoding.ToString() is var encoding && encoding.Length > 0)
        {
            if (!encoding.Equals("gzip", StringComparison.OrdinalIgnoreCase))
                return ApiError.Of(StatusCodes.Status415UnsupportedMediaType, "unsupported_encoding", $"Content-Encoding '{encoding}' is not gzip");
            try
            {
                // Corrupt gzip data shows up while reading, not when the stream is constructed, so
                // the read has to stay inside this try.
                await using var gzip = new GZipStream(new MemoryStream(raw), CompressionMode.Decompress);
                body = await BodyReader.ReadAtMost(gzip, IngestLimits.MaxInflatedBytes);
            }
            catch (InvalidDataException e) { return ApiError.BadRequest("bad_gzip", e.Message); }
            if (body is null) return TooLarge($"the inflated body is over {IngestLimits.MaxInflatedBytes} bytes");
        }

        IngestBatch? batch;
        try { batch = JsonSerializer.Deserialize<IngestBatch>(body, Json); }
        catch (JsonException e) { return ApiError.BadRequest("malformed_json", e.Message); }
        // Catches a body of literal null as well as a missing or null "events"; an empty array
        // passes and still records the installation.
        if (batch?.Events is not { } events) return ApiError.BadRequest("malformed_json", "the body must be {\"install\": ID, \"events\": [...]}");
        if (!Ids.IsInstall(batch.Install)) return ApiError.BadRequest("bad_install", "the installation id must be 32 lower-case hex digits");
        if (events.Count > IngestLimits.MaxEvents) return TooLarge($"{events.Count} events; a batch holds at most {IngestLimits.MaxEvents}");
        for (int i = 0; i < events.Count; i++)
            if (Check(events[i]) is { } fault) return ApiError.BadRequest(fault.Error, $"event {i}: {fault.Detail}");

        // The batch's installation id overwrites whatever each event carried, so an event cannot
        // be filed under another installation.
        var install = batch.Install!;
        var result = store.StoreEvents(app, install, events.Select(e => e with { Install = install }).ToList(), PlayerEndpoints.Now());
        return Results.Json(new { stored = result.Stored, duplicates = result.Duplicates });
    }

    private static IResult TooLarge(string detail) => ApiError.Of(StatusCodes.Status413PayloadTooLarge, "batch_too_large", detail);

    /// <summary>
    /// Returns null for an acceptable event, else the error name and detail that Ingest prefixes
    /// with the event's index, counted from 0.
    /// </summary>
    private static (string Error, string Detail)? Check(PlayerEvent? e)
    {
        // JSON may put null in the list or in a text property despite the non-nullable
        // declarations, hence this test and the IsNullOrEmpty ones.
        if (e is null) return ("malformed_json", "null is not an event");
        if (string.IsNullOrEmpty(e.EventId) || e.EventId.Length > IngestLimits.MaxEventIdLength)
            return ("bad_event_id", $"the event id must be 1 to {IngestLimits.MaxEventIdLength} characters");
        if (string.IsNullOrEmpty(e.Kind)) return ("missing_kind", "every event names its kind");
        string?[] texts = [e.Session, e.Build, e.Kind, e.Status, e.Id, e.Part1, e.Part2, e.Part3, e.Currency, e.ItemType, e.ItemId, e.AdType, e.Network, e.Placement, e.Dimension01];
        if (texts.Any(t => t is { Length: > IngestLimits.MaxTextLength }))
            return ("field_too_long", $"a text field is over {IngestLimits.MaxTextLength} characters");
        return null;
    }
}

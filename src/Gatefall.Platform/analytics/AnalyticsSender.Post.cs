/*
 * Turns a batch of journal entries into a gzip JSON request, posts it, and records the server's
 * verdict in the journal as delivery marks. SendAsync builds the body, PostAsync reduces the
 * answer to an Outcome, and SendAsync then marks the batch, splits it or gives up for now. A false
 * result leaves unmarked events waiting in the journal, and the sender's loop backs off before
 * reading them again. Each path to false sets _lastFailure first, because the loop quotes it in
 * its outage line.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Analytics;

public sealed partial class AnalyticsSender
{
    private sealed record Batch(string Install, IReadOnlyList<AnalyticsEvent> Events);

    private enum Outcome { Stored, Retry, TooLarge, Refused }

    /// <summary>Sends <paramref name="batch"/> (halving it while the server finds it too large); true when every event
    /// of it is marked, delivered or refused, false when it must be sent again later.</summary>
    private async Task<bool> SendAsync(IReadOnlyList<JournalEntry> batch, CancellationToken token)
    {
        byte[] body;
        // The search for unencodable events runs in the exception filter, so it costs nothing
        // unless building the body has thrown. When it finds none, the exception is not caught
        // here and reaches the loop's own fault handling.
        try { body = Compress(new Batch(_endpoint.Install, batch.Select(e => e.Event).ToList())); }
        catch (Exception) when (Unencodable(batch, out var reason) is { Count: > 0 } faulty)
        {
            if (!SetAsideUnencodable(faulty, reason)) return false;
            var rest = batch.Where(e => !faulty.Contains(e)).ToList();
            return rest.Count == 0 || await SendAsync(rest, token).ConfigureAwait(false);
        }
        var outcome = await PostAsync(body, token).ConfigureAwait(false);
        switch (outcome.Kind)
        {
            case Outcome.Stored:
                // The marks come before the counters: if the journal does not take them, the batch
                // will be sent again and must not be counted yet.
                if (!MarkAs(batch.Select(e => e.Seq).ToList(), DeliveryMark.Delivered)) return false;
                Interlocked.Add(ref _delivered, batch.Count);
                Interlocked.Increment(ref _batches);
                return true;
            // Halving a refused batch finds the events at fault and lets the rest through.
            case Outcome.TooLarge or Outcome.Refused when batch.Count > 1:
                // Five events split into two and three. The halves go one after the other, and a
                // false from the first leaves the second unposted; marks already made in either
                // half stay. A single event cannot be split, which ends the recursion.
                int half = batch.Count / 2;
                return await SendAsync(batch.Take(half).ToList(), token).ConfigureAwait(false)
                    && await SendAsync(batch.Skip(half).ToList(), token).ConfigureAwait(false);
            case Outcome.TooLarge:
            case Outcome.Refused:
                if (!MarkAs(batch.Select(e => e.Seq).ToList(), DeliveryMark.Refused)) return false;
                Interlocked.Add(ref _refused, batch.Count);
                Report($"analytics_batch_refused: the live-ops server refused {batch.Count} analytics events ({outcome.Detail}); they stay in the journal and are not sent again.");
                return true;
            default:
                Interlocked.Increment(ref _failures);
                _lastFailure = outcome.Detail;
                return false;
        }
    }

    private async Task<(Outcome Kind, string Detail)> PostAsync(byte[] body, CancellationToken token)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            content.Headers.ContentEncoding.Add("gzip");
            using var response = await _http.PostAsync(_endpoint.EventsUri, content, token).ConfigureAwait(false);
            var status = response.StatusCode;
            if (status == HttpStatusCode.OK) return (Outcome.Stored, "");
            string detail = $"{(int)status} {await ErrorName(response, token).ConfigureAwait(false)}".TrimEnd();
            return status switch
            {
                HttpStatusCode.RequestEntityTooLarge => (Outcome.TooLarge, detail),
                HttpStatusCode.BadRequest => (Outcome.Refused, detail),
                _ => (Outcome.Retry, detail),
            };
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancellation, told apart by the token not
            // being cancelled. A cancellation from disposing passes through and ends the loop.
            return (Outcome.Retry, $"no answer within {_options.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return (Outcome.Retry, e.Message);
        }
    }

    /// <summary>
    /// A body that is not JSON gives an empty name, and the caller's TrimEnd then leaves the bare
    /// status, such as "503".
    /// </summary>
    private static async Task<string> ErrorName(HttpResponseMessage response, CancellationToken token)
    {
        try
        {
            var text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        }
        catch (JsonException) { return ""; }
    }

    /// <summary>The batch as gzip JSON, the wire form of the ingest endpoint.</summary>
    internal static byte[] Compress(object batch)
    {
        using var buffer = new MemoryStream();
        // The gzip stream must be closed before the buffer is read, since closing writes the last
        // compressed bytes; leaveOpen keeps the buffer usable afterwards.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
            JsonSerializer.Serialize(gzip, batch, LiveOpsHttp.Json);
        return buffer.ToArray();
    }
}

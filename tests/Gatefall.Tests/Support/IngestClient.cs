/*
 * Builds and sends ingest requests in separable steps, so a test can replace one of them.
 * PostBatch chains them: BatchJson serializes the events, Gzip compresses the UTF-8 bytes and Post
 * sends them, while a test of a malformed body calls Post directly.
 */
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Gatefall.LiveOps.Api;
using Gatefall.LiveOps.Players;

namespace Gatefall.Tests.Support;

/// <summary>Posts ingest batches the way the game's sender does (gzip JSON), or any body a test wants to try.</summary>
public static class IngestClient
{
    public static byte[] Gzip(byte[] raw)
    {
        using var output = new MemoryStream();
        // Closing the gzip stream before ToArray writes its last block and trailer; without that
        // the bytes would be truncated.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// The installation goes once at batch level, so each event is sent as a copy with Install
    /// blanked.
    /// </summary>
    public static string BatchJson(string install, IEnumerable<PlayerEvent> events) =>
        JsonSerializer.Serialize(new { install, events = events.Select(e => e with { Install = "" }) }, IngestEndpoint.Json);

    public static Task<HttpResponseMessage> Post(HttpClient http, Uri server, byte[] body, bool gzip = true, string app = "gatefall")
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // The flag only sets the header; the caller must have compressed the body already.
        if (gzip) content.Headers.ContentEncoding.Add("gzip");
        return http.PostAsync(new Uri(server, $"v1/apps/{app}/events"), content);
    }

    public static Task<HttpResponseMessage> PostBatch(HttpClient http, Uri server, string install, IEnumerable<PlayerEvent> events) =>
        Post(http, server, Gzip(Encoding.UTF8.GetBytes(BatchJson(install, events))));
}

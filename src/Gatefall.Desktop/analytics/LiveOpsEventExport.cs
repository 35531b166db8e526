using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gatefall.Platform.Analytics;

namespace Gatefall.Desktop.Analytics;

/// <summary>
/// Every analytics event a live-ops server stored for an app, read page by page from its admin export
/// (<c>GET v1/apps/{app}/admin/events?after=CURSOR&amp;limit=N</c>), so the report runs over all players.
/// </summary>
/// <remarks>Runs on the calling thread (a command-line tool, never the game). An event of a kind this build does not
/// know is left out and counted in <see cref="Result.Unreadable"/>.</remarks>
public static class LiveOpsEventExport
{
    public const int PageSize = 5000;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { Converters = { new JsonStringEnumConverter() } };

    /// <summary>The events, how many installations they came from, and how many could not be read.</summary>
    public sealed record Result(List<AnalyticsEvent> Events, int Installations, int Unreadable);

    /// <exception cref="HttpRequestException">The server cannot be reached or refuses (403: wrong admin token).</exception>
    public static async Task<Result> ReadAll(HttpClient http, Uri server, string app, string? adminToken, CancellationToken cancel = default)
    {
        var events = new List<AnalyticsEvent>();
        var installs = new HashSet<string>(StringComparer.Ordinal);
        int unreadable = 0;
        long after = 0;
        var baseUri = new Uri(server.ToString().TrimEnd('/') + "/");
        while (true)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(baseUri, $"v1/apps/{Uri.EscapeDataString(app)}/admin/events?after={after}&limit={PageSize}"));
            if (!string.IsNullOrEmpty(adminToken)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminToken);
            using var response = await http.SendAsync(request, cancel);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"{request.RequestUri} answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            using var page = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancel), cancellationToken: cancel);
            var list = page.RootElement.GetProperty("events");
            if (list.GetArrayLength() == 0) break;
            foreach (var e in list.EnumerateArray())
            {
                if (e.TryGetProperty("install", out var install) && install.GetString() is { } id) installs.Add(id);
                try { events.Add(e.Deserialize<AnalyticsEvent>(Json)!); }
                catch (JsonException) { unreadable++; }
            }
            long next = page.RootElement.GetProperty("next").GetInt64();
            if (next <= after) break;
            after = next;
        }
        return new Result(events, installs.Count, unreadable);
    }
}

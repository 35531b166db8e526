using System.Net;
using System.Text.Json;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Attribution;

/// <summary>The attribution service played by the live-ops server: GET <c>installs/{id}/deeplink</c> for the deferred
/// deep link, POST <c>installs/{id}/connect</c> for the connect.</summary>
/// <remarks>Main thread only; the requests run on the thread pool and every answer and failure is posted to
/// <paramref name="mainThread"/>. Anything but a 200 with a <c>data</c> object of texts is no answer.</remarks>
public sealed class LiveOpsAttributionBackend(LiveOpsHttp http, MainThreadQueue mainThread) : IAttributionBackend
{
    private sealed record DeeplinkAnswer(Dictionary<string, string>? Data);

    public void RequestDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var uri = http.Endpoint.InstallUri("deeplink");
        mainThread.Deliver(Task.Run(() => FetchAsync(uri)), answer,
            e => Log.Warning($"Attribution: no deferred deep link from the live-ops server ({Describe(e)}); it is asked for again at the next start."));
    }

    private async Task<IReadOnlyDictionary<string, string>> FetchAsync(Uri uri)
    {
        using var response = await http.Client.GetAsync(uri, http.Life).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK)
            throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
        var text = await response.Content.ReadAsStringAsync(http.Life).ConfigureAwait(false);
        try
        {
            var parsed = JsonSerializer.Deserialize<DeeplinkAnswer>(text, LiveOpsHttp.Json);
            return parsed?.Data ?? throw new JsonException("no data object");
        }
        catch (JsonException e)
        {
            throw new HttpRequestException($"the answer is not deep-link data: {e.Message}");
        }
    }

    public void Connect(AppStoreType store)
    {
        var uri = http.Endpoint.InstallUri("connect");
        var post = Task.Run(async () =>
        {
            int status = await http.PostJsonAsync(uri, new { store = store.ToString() }).ConfigureAwait(false);
            if (status is < 200 or > 299) throw new HttpRequestException($"the server answered {status}");
        });
        mainThread.Deliver(post, () => Log.Info("Attribution: connect reported."),
            e => Log.Warning($"Attribution: the connect could not be reported ({Describe(e)})."));
    }

    internal static string Describe(Exception e) => e switch
    {
        TaskCanceledException or OperationCanceledException => "no answer in time, or the run ended",
        _ => e.Message,
    };
}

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

    private int _pending;

    /// <summary>Requests sent whose answer or failure has not yet been handled on the main thread. A connect that a
    /// deep-link answer starts counts from inside that answer's handling, so 0 after a frame means the run's
    /// attribution has settled. Main thread only.</summary>
    public int Pending => _pending;

    public void RequestDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var uri = http.Endpoint.InstallUri("deeplink");
        _pending++;
        mainThread.Deliver(Task.Run(() => FetchAsync(uri)), a =>
            {
                try { answer(a); }
                finally { _pending--; }
            },
            e =>
            {
                _pending--;
                Log.Warning($"Attribution: no deferred deep link from the live-ops server ({Describe(e)}); it is asked for again at the next start.");
            });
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

    /// <summary>How often a connect is tried this run before it is given up (the server stores it once however often it comes).</summary>
    public const int ConnectAttempts = 6;

    /// <summary>The wait before the second attempt; it doubles for each one after.</summary>
    public TimeSpan ConnectRetryDelay { get; init; } = TimeSpan.FromSeconds(2);

    public void Connect(AppStoreType store)
    {
        var uri = http.Endpoint.InstallUri("connect");
        // The deep-link answer has already arrived, so a connect lost now would never be asked for again: it is
        // tried a few times over the run's first minute before it is given up.
        var post = Task.Run(async () =>
        {
            var delay = ConnectRetryDelay;
            for (int attempt = 1; ; attempt++)
            {
                int? status = null;
                // Any fault but the run's end is worth another attempt: the socket layer has thrown types nobody
                // listed before, and a connect given up on here is lost for good.
                try { status = await http.PostJsonAsync(uri, new { store = store.ToString() }).ConfigureAwait(false); }
                catch (Exception) when (attempt < ConnectAttempts && !RunEnded) { }
                if (status is >= 200 and <= 299) return;
                // A refusal will not change by asking again; a busy or failing server may.
                if (status is >= 400 and < 500 and not 408 and not 429 || (status is not null && attempt == ConnectAttempts))
                    throw new HttpRequestException($"the server answered {status}");
                await Task.Delay(delay, http.Life).ConfigureAwait(false);
                delay *= 2;
            }
        });
        _pending++;
        mainThread.Deliver(post, () => { _pending--; Log.Info("Attribution: connect reported."); },
            e => { _pending--; Log.Warning($"Attribution: the connect could not be reported ({Describe(e)})."); });
    }

    // The client is disposed at the end of the run, which cancels its requests and ends their token.
    private bool RunEnded
    {
        get
        {
            try { return http.Life.IsCancellationRequested; }
            catch (ObjectDisposedException) { return true; }
        }
    }

    internal static string Describe(Exception e) => e switch
    {
        TaskCanceledException or OperationCanceledException => "no answer in time, or the run ended",
        _ => e.Message,
    };
}

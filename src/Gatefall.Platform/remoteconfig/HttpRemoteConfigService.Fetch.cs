/*
 * Carries one fetch from the caller's request to its recorded outcome. Fetch either answers at
 * once from the state in Info or starts RequestAsync, which turns the HTTP exchange into a
 * FetchAnswer without touching the service's state. The main-thread queue then hands that answer
 * to Finish, which updates Info and calls the callback. A successful answer is only parked in
 * _fetched, so readers see no new value until Activate takes it.
 */
using System.Net;

namespace Gatefall.Platform.RemoteConfig;

public sealed partial class HttpRemoteConfigService
{
    /// <summary>What one request came back with; made on the thread pool, read on the main thread.</summary>
    private sealed record FetchAnswer(Dictionary<string, string>? Values, bool Canceled, DateTime? ThrottledUntil, string? Error);

    public void Fetch(TimeSpan cacheExpiration, Action<ServiceTaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // This must precede the use of _life.Token below, which throws once Dispose has disposed
        // the source.
        if (_disposed)
        {
            _mainThread.Post(() => done(ServiceTaskOutcome.Canceled));
            return;
        }
        var now = _utcNow();
        // With an expiration of one hour, a success 20 minutes ago completes here without a
        // request. Values loaded from disk at start-up do not count: they set FetchTime but leave
        // the status Pending.
        if (cacheExpiration > TimeSpan.Zero && Info.LastFetchStatus == LastFetchStatus.Success && now - Info.FetchTime < cacheExpiration)
        {
            _mainThread.Post(() => done(ServiceTaskOutcome.Completed));
            return;
        }
        // The server asked not to be asked before this time: the fetch fails at once, as the server would answer.
        if (Info.LastFetchFailureReason == FetchFailureReason.Throttled && now < Info.ThrottledEndTime)
        {
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure };
            _mainThread.Post(() => done(ServiceTaskOutcome.Faulted));
            return;
        }
        // Only the status changes; the earlier failure reason stays until Finish replaces it.
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        var request = RequestAsync(_life.Token);
        // The second callback takes exceptions that RequestAsync does not turn into an answer
        // itself, so those also end in Finish.
        _mainThread.Deliver(request, answer => Finish(answer, done),
            e => Finish(new FetchAnswer(null, false, null, e.Message), done));
    }

    private void Finish(FetchAnswer answer, Action<ServiceTaskOutcome> done)
    {
        var now = _utcNow();
        if (answer.Values is { } values)
        {
            // Replaces an earlier fetch that was never activated.
            _fetched = new RemoteConfigCache.Contents(values, now);
            Info = Info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Unknown, FetchTime = now };
            done(ServiceTaskOutcome.Completed);
            return;
        }
        if (answer.ThrottledUntil is { } until)
        {
            Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until };
            Log.Warning($"Remote configuration fetch from {_configUri} throttled by the server until {until:u}.");
            done(ServiceTaskOutcome.Faulted);
            return;
        }
        // A cancelled fetch is recorded as an Error too; only its callback outcome differs, and it
        // logs no warning.
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        if (answer.Canceled) { done(ServiceTaskOutcome.Canceled); return; }
        Log.Warning($"Remote configuration fetch from {_configUri} failed: {answer.Error}. The active values stay as they are.");
        done(ServiceTaskOutcome.Faulted);
    }

    private async Task<FetchAnswer> RequestAsync(CancellationToken life)
    {
        try
        {
            // The whole body is buffered within this call, so the client's timeout and size limit
            // cover it as well as the headers.
            using var response = await _http.GetAsync(_configUri, HttpCompletionOption.ResponseContentRead, life).ConfigureAwait(false);
            // Tested before the general status check, which would otherwise report a 429 as a
            // plain error.
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                return new FetchAnswer(null, false, ThrottleEnd(response), null);
            if (response.StatusCode != HttpStatusCode.OK)
                return new FetchAnswer(null, false, null, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            var text = await response.Content.ReadAsStringAsync(life).ConfigureAwait(false);
            try { return new FetchAnswer(ConfigAnswer.Parse(text), false, null, null); }
            catch (FormatException e) { return new FetchAnswer(null, false, null, $"the answer is {e.Message}"); }
        }
        catch (OperationCanceledException) when (life.IsCancellationRequested)
        {
            return new FetchAnswer(null, true, null, "cancelled");
        }
        catch (OperationCanceledException)
        {
            // HttpClient reports its own timeout as a cancellation too; the filter above has
            // already taken those caused by Dispose.
            return new FetchAnswer(null, false, null, $"no answer within {_http.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return new FetchAnswer(null, false, null, e.Message);
        }
        catch (ObjectDisposedException)
        {
            return new FetchAnswer(null, true, null, "cancelled");
        }
    }

    /// <summary>The end of the throttling: Retry-After as seconds or as a date, else <see cref="DefaultThrottle"/>.</summary>
    private DateTime ThrottleEnd(HttpResponseMessage response)
    {
        var now = _utcNow();
        var retry = response.Headers.RetryAfter;
        // At 12:00:00, a Retry-After of 120 gives 12:02:00, and none gives 12:01:00. A date
        // already past holds back no later fetch.
        if (retry?.Delta is { } delta) return now + delta;
        if (retry?.Date is { } date) return date.UtcDateTime;
        return now + DefaultThrottle;
    }
}

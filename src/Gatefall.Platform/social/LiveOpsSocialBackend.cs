using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Social;

/// <summary>App activations as POSTs of <c>installs/{id}/activation</c> to the live-ops server, one per activation.</summary>
/// <remarks>The request runs on the thread pool; its failure is logged on the main thread and not retried (the next
/// start activates again).</remarks>
public sealed class LiveOpsSocialBackend(LiveOpsHttp http, MainThreadQueue mainThread) : ISocialBackend
{
    private int _pending;

    /// <summary>Activations sent whose outcome has not yet been handled on the main thread. Main thread only.</summary>
    public int Pending => _pending;

    public void SendActivation(string appId)
    {
        var uri = http.Endpoint.InstallUri("activation");
        var post = Task.Run(async () =>
        {
            int status = await http.PostJsonAsync(uri, new { appId }).ConfigureAwait(false);
            if (status is < 200 or > 299) throw new HttpRequestException($"the server answered {status}");
        });
        _pending++;
        mainThread.Deliver(post, () => _pending--, e =>
        {
            _pending--;
            Log.Warning($"Social SDK: the app activation could not be sent ({e.Message}).");
        });
    }
}

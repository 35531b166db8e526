using System.Net.Http.Json;
using System.Text.Json;

namespace Gatefall.Platform.LiveOps;

/// <summary>The HTTP client the start-up services share to reach the live-ops server, and the JSON they speak.</summary>
/// <remarks>Thread-safe; requests run on the thread pool and their outcomes are handed to the main thread by the caller.</remarks>
public sealed class LiveOpsHttp : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>camelCase, nulls left out, enums by name: the wire form both sides agreed on.</summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    private readonly CancellationTokenSource _life = new();

    public LiveOpsHttp(LiveOpsEndpoint endpoint, TimeSpan? timeout = null)
        : this(endpoint, timeout, transport: null)
    {
    }

    /// <summary>As the public constructor, over <paramref name="transport"/> instead of the sockets handler when it is
    /// given (the tests' faulty ones).</summary>
    internal LiveOpsHttp(LiveOpsEndpoint endpoint, TimeSpan? timeout, HttpMessageHandler? transport)
    {
        Endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        var handler = transport is null ? TransportFailureHandler.Sockets(timeout ?? DefaultTimeout) : new TransportFailureHandler(transport);
        Client = new HttpClient(handler) { Timeout = timeout ?? DefaultTimeout };
    }

    public LiveOpsEndpoint Endpoint { get; }

    public HttpClient Client { get; }

    /// <summary>Cancelled when the client is disposed (the run ends): requests in flight stop.</summary>
    public CancellationToken Life => _life.Token;

    /// <summary>POSTs <paramref name="body"/> as JSON and returns the status; a network failure or timeout as an exception.</summary>
    public async Task<int> PostJsonAsync<T>(Uri uri, T body)
    {
        using var response = await Client.PostAsJsonAsync(uri, body, Json, Life).ConfigureAwait(false);
        return (int)response.StatusCode;
    }

    public void Dispose()
    {
        if (_life.IsCancellationRequested) return;
        _life.Cancel();
        Client.Dispose();
        _life.Dispose();
    }
}

using System.Net.Sockets;

namespace Gatefall.Platform.LiveOps;

/// <summary>
/// The handler every live-ops client sends through: a <see cref="SocketException"/> that escapes the socket handler
/// unwrapped comes out as the <see cref="HttpRequestException"/> the callers retry on.
/// </summary>
/// <remarks>
/// The socket handler reads the peer's address just after the connect; when the server resets the fresh connection
/// in between (it is stopping, or its accept queue overflowed under load) that read fails with "Transport endpoint is
/// not connected" as a bare socket error, which no caller expected and which would end a sender's retry loop.
/// Thread-safe, as the handler it wraps.
/// </remarks>
public sealed class TransportFailureHandler : DelegatingHandler
{
    public TransportFailureHandler(HttpMessageHandler inner) : base(inner) { }

    /// <summary>The socket handler the live-ops clients use, wrapped.</summary>
    public static TransportFailureHandler Sockets(TimeSpan connectTimeout) =>
        new(new SocketsHttpHandler { ConnectTimeout = connectTimeout });

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        try
        {
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (SocketException e)
        {
            throw new HttpRequestException(HttpRequestError.ConnectionError, e.Message, e);
        }
    }
}

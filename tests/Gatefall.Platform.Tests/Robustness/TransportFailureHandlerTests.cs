/*
 * Puts TransportFailureHandler between an HttpClient and an inner handler that throws a chosen
 * exception, then looks at what the caller of GetAsync receives. A row gives the exception thrown
 * and the type expected to arrive.
 */
using System.Net.Sockets;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Tests.Robustness;

/// <summary>A socket error the socket handler lets out bare reaches the live-ops clients as the request failure they
/// retry on; other failures pass through as they were.</summary>
public sealed class TransportFailureHandlerTests
{
    private sealed class Throwing(Exception e) : HttpMessageHandler
    {
        /// <summary>
        /// Throws before any connection is made, so the address used in the test is never
        /// contacted.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => throw e;
    }

    public static TheoryData<string, Exception, Type> Failures() => new()
    {
        { "reset between connect and the peer's address", new SocketException((int)SocketError.NotConnected), typeof(HttpRequestException) },
        { "refused", new SocketException((int)SocketError.ConnectionRefused), typeof(HttpRequestException) },
        { "already a request failure", new HttpRequestException("closed"), typeof(HttpRequestException) },
        { "timed out", new TaskCanceledException("timeout"), typeof(TaskCanceledException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failure_reaches_the_caller_as_a_request_failure_only_when_it_was_a_transport_one(string name, Exception thrown, Type expected)
    {
        using var http = new HttpClient(new TransportFailureHandler(new Throwing(thrown)));
        var caught = await Record.ExceptionAsync(() => http.GetAsync("http://127.0.0.1:9/"));
        // Compares exact types, so a derived exception fails, and so does a request that throws
        // nothing.
        Assert.True(caught?.GetType() == expected, $"{name}: {caught?.GetType().Name ?? "nothing"}");
        // A wrapped socket error must stay reachable as the inner exception; any other failure
        // must be the very same object, not a copy.
        if (thrown is SocketException) Assert.Same(thrown, caught!.InnerException);
        else Assert.Same(thrown, caught);
    }
}

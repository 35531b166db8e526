using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Gatefall.Platform.Tests.Support;

/// <summary>
/// A stand-in live-ops server on a loopback port: it stores ingested events by event id (a second copy of an id
/// counts as a duplicate and is not stored again), and answers each request as <see cref="Answer"/> says.
/// </summary>
public sealed class FakeLiveOpsListener : IDisposable
{
    /// <summary>What the fake does with one request.</summary>
    public enum Reply { Ok, StoreThen500, Error500, TooLarge, BadRequest, Hang, StoreThenHang }

    private readonly HttpListener _listener = new();
    private readonly Task _loop;
    private readonly object _gate = new();
    private readonly Dictionary<string, JsonElement> _stored = new(StringComparer.Ordinal);
    private readonly List<JsonElement> _batches = new();
    private readonly ManualResetEventSlim _release = new();

    public FakeLiveOpsListener()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = new Uri($"http://127.0.0.1:{port}/");
        _listener.Prefixes.Add(Address.ToString());
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public Uri Address { get; }

    /// <summary>Decides the reply to request <c>n</c> (from 0) of <c>path</c>; every request is answered 200 by default.</summary>
    public Func<int, string, Reply> Answer { get; set; } = (_, _) => Reply.Ok;

    /// <summary>When set and true for a request's body, the request is answered 400 whatever <see cref="Answer"/> says.</summary>
    public Func<string, bool>? Refuse { get; set; }

    /// <summary>The body answered to a GET (the deep-link data), as JSON text.</summary>
    public string GetBody { get; set; } = """{"data":{}}""";

    public ConcurrentQueue<(string Method, string Path, string? Encoding, string Body)> Requests { get; } = new();

    public int Duplicates { get; private set; }

    public IReadOnlyDictionary<string, JsonElement> Stored
    {
        get { lock (_gate) return new Dictionary<string, JsonElement>(_stored); }
    }

    /// <summary>Each ingest batch as received (decompressed and parsed).</summary>
    public IReadOnlyList<JsonElement> Batches
    {
        get { lock (_gate) return _batches.ToList(); }
    }

    private async Task LoopAsync()
    {
        int n = 0;
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            int index = n++;
            _ = Task.Run(() => Handle(ctx, index));
        }
    }

    private void Handle(HttpListenerContext ctx, int index)
    {
        try
        {
            var req = ctx.Request;
            string? encoding = req.Headers["Content-Encoding"];
            string body;
            using (var input = encoding == "gzip" ? (Stream)new GZipStream(req.InputStream, CompressionMode.Decompress) : req.InputStream)
            using (var reader = new StreamReader(input, Encoding.UTF8)) body = reader.ReadToEnd();
            string path = req.Url!.AbsolutePath;
            Requests.Enqueue((req.HttpMethod, path, encoding, body));
            var reply = Refuse is { } refuse && refuse(body) ? Reply.BadRequest : Answer(index, path);
            if (reply is Reply.Hang or Reply.StoreThenHang)
            {
                // The request arrived (and, for the second, its rows are stored) but no answer ever leaves.
                if (reply == Reply.StoreThenHang) Store(body);
                _release.Wait();
                return;
            }
            int status = reply switch { Reply.Ok => 200, Reply.TooLarge => 413, Reply.BadRequest => 400, _ => 500 };
            string answer = "";
            if (req.HttpMethod == "GET") answer = status == 200 ? GetBody : "";
            else if (path.EndsWith("/events", StringComparison.Ordinal) && reply is Reply.Ok or Reply.StoreThen500)
                answer = Store(body);
            else if (status == 200 && !path.EndsWith("/events", StringComparison.Ordinal)) status = 204;
            if (reply == Reply.TooLarge) answer = """{"error":"batch_too_large","detail":"too many"}""";
            if (reply == Reply.BadRequest) answer = """{"error":"malformed","detail":"bad"}""";
            ctx.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(answer);
            ctx.Response.ContentType = "application/json";
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException) { }
    }

    private string Store(string body)
    {
        using var doc = JsonDocument.Parse(body);
        int stored = 0, dups = 0;
        lock (_gate)
        {
            _batches.Add(doc.RootElement.Clone());
            foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
            {
                var id = e.GetProperty("eventId").GetString()!;
                if (_stored.TryAdd(id, e.Clone())) stored++;
                else dups++;
            }
            Duplicates += dups;
        }
        return $$"""{"stored":{{stored}},"duplicates":{{dups}}}""";
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _release.Set();
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}

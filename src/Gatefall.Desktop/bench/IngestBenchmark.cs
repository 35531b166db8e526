/*
 * Measures how many events per second a live-ops server running in this process stores, then what
 * sending events costs the game's frames. Build clamps the options and hands them to Run, which
 * calls Measure for SQLite, again for PostgreSQL when one is given or can be started, and ends
 * with SendingCost. Measure and SendingCost open the store themselves and pass it to the server,
 * so Stored can count rows through the same store the server writes to. The throughput figures are
 * just printed; the exit code comes from SendingCost, and a batch the server turns down ends the
 * run as an exception from Post.
 */
using System.CommandLine;
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Gatefall.LiveOps;
using Gatefall.LiveOps.Api;
using Gatefall.LiveOps.Players;
using Gatefall.LiveOps.Storage;
using Microsoft.AspNetCore.Builder;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench ingest`: events per second the live-ops server stores, in-process on a loopback port, posted as
/// gzip batches (default 100 events) by a few concurrent clients, on SQLite and on PostgreSQL (the connection string
/// given, else a throwaway cluster when initdb is installed, else skipped with the reason); then the game's
/// sending cost on the frame thread (<see cref="GameSendingCost"/>, against the server on SQLite), which should be nil:
/// frame p95 within noise of the run without a sender, nothing posted to the frame loop, every event stored once.
/// </summary>
public sealed class IngestBenchmark : IBenchmark
{
    private static readonly Option<int> Events = new("--events") { Description = "Events posted to each store.", DefaultValueFactory = _ => 50_000 };
    private static readonly Option<int> Batch = new("--batch") { Description = "Events per batch.", DefaultValueFactory = _ => 100 };
    private static readonly Option<int> Clients = new("--clients") { Description = "Concurrent clients posting.", DefaultValueFactory = _ => 4 };
    private static readonly Option<string?> Postgres = new("--postgres") { Description = "A PostgreSQL connection string (a scratch database: the bench adds its tables and rows). Default: a throwaway cluster." };
    private static readonly Option<int> Frames = new("--frames") { Description = "Frames of the game-side run.", DefaultValueFactory = _ => 600 };

    public Command Build()
    {
        var c = new Command("ingest", "Events per second the live-ops server stores on SQLite and PostgreSQL, and the game's sending cost per frame.");
        c.Options.Add(Events);
        c.Options.Add(Batch);
        c.Options.Add(Clients);
        c.Options.Add(Postgres);
        c.Options.Add(Frames);
        // Out-of-range values are pulled into range instead of refused: --frames 10 runs 60
        // frames, and a batch larger than IngestLimits.MaxEvents is cut to that limit.
        c.SetAction(p => Run(Math.Max(1, p.GetValue(Events)), Math.Clamp(p.GetValue(Batch), 1, IngestLimits.MaxEvents),
            Math.Max(1, p.GetValue(Clients)), p.GetValue(Postgres), Math.Max(60, p.GetValue(Frames))));
        return c;
    }

    private static int Run(int events, int batch, int clients, string? postgres, int frames)
    {
        Console.WriteLine($"ingest: {events} events in gzip batches of {batch}, {clients} clients, server in-process on loopback");
        var folder = Directory.CreateTempSubdirectory("gatefall-bench-ingest-").FullName;
        try
        {
            Measure("SQLite", new LiveOpsOptions { DataDir = folder, LogLifetime = false }, events, batch, clients);
            // Declared outside the try so the finally can stop the cluster when creating the
            // database or measuring throws; it stays null when a connection string was given.
            TemporaryPostgres? cluster = null;
            try
            {
                // Whether a cluster can be started matters just when no connection string was
                // given. A skip is no failure: the run carries on to the sending cost.
                if (postgres is null && TemporaryPostgres.Unavailable is { } reason) Console.WriteLine($"  PostgreSQL: skipped, {reason}");
                else
                {
                    // After this line postgres is set in both cases, so the label below tells them
                    // apart by whether cluster is null.
                    if (postgres is null) { cluster = TemporaryPostgres.Start(); postgres = cluster.CreateDatabase(); }
                    Measure(cluster is null ? "PostgreSQL" : "PostgreSQL (throwaway cluster, fsync off)", new LiveOpsOptions { DataDir = folder, Postgres = postgres, LogLifetime = false }, events, batch, clients);
                }
            }
            finally { cluster?.Dispose(); }
            // The subfolder keeps this store apart from the rows Measure left in the parent
            // folder; SendingCost compares a count of the whole store with what the sender
            // delivered.
            return SendingCost(Path.Combine(folder, "sending"), frames);
        }
        finally
        {
            // A file still held open must not replace the benchmark's result with an IOException,
            // so in that case the folder is left behind.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Measure(string name, LiveOpsOptions options, int events, int batch, int clients)
    {
        using var store = LiveOpsStore.Open(options);
        // Bodies are built before the clock starts, so the figure is the server's, not the client's JSON.
        string run = Guid.NewGuid().ToString("N")[..8];
        // Rounding up gives a last partial batch its own body: 250 events in batches of 100 make
        // (250 + 99) / 100 = 3 bodies, of 100, 100 and 50 events. Batches rotate through 64
        // install ids.
        var bodies = Enumerable.Range(0, (events + batch - 1) / batch)
            .Select(b => Body(Install(b % 64), Enumerable.Range(b * batch, Math.Min(batch, events - b * batch)).Select(i => Event(run, i))))
            .ToArray();
        // Port 0 lets the system pick a free port, so the real address can be read from app.Urls
        // once the server has started.
        var app = LiveOpsServer.Create(options, urls: "http://127.0.0.1:0", store: store);
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            var uri = new Uri(app.Urls.First().TrimEnd('/') + "/v1/apps/gatefall/events");
            using var http = new HttpClient();
            // The first batch goes out before the clock starts, so connecting and first-call
            // compilation stay out of the figure. The count taken after it also sets aside rows a
            // scratch database already held.
            Post(http, uri, bodies[0]);
            long before = Stored(store);
            // Increment returns the new value, so the workers begin at index 1 and body 0 is not
            // sent twice. An index goes to a single worker, which lets latencies be filled without
            // a lock.
            int next = 0;
            var latencies = new double[bodies.Length];
            var clock = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < bodies.Length)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Post(http, uri, bodies[i]);
                    latencies[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
            })).ToArray();
            // A failed Post is rethrown here, so no rate is printed for a run that lost batches.
            Task.WaitAll(workers);
            // Read before Stored pages through the table, or the reading back would count as
            // ingest time.
            double seconds = clock.Elapsed.TotalSeconds;
            long stored = Stored(store) - before;
            // Slot 0 belongs to the untimed first batch and still holds 0, which would pull the
            // percentiles down.
            var sorted = latencies.Skip(1).Order().ToArray();
            // Nearest rank: the defaults leave 499 latencies, so the median is index ceil(249.5) -
            // 1 = 249 and p95 is index ceil(474.05) - 1 = 474. A run of one batch has none and
            // reports 0.
            double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
            Console.WriteLine($"  {name}: {stored / seconds:0} events/s stored ({stored} in {seconds:0.00} s, {bodies.Length - 1} batches), batch answered in median {P(0.5):0.0} ms, p95 {P(0.95):0.0} ms");
        }
        finally
        {
            // The server stops here, before the using above disposes the store it writes to.
            app.StopAsync().GetAwaiter().GetResult();
            ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int SendingCost(string folder, int frames)
    {
        var options = new LiveOpsOptions { DataDir = folder, LogLifetime = false };
        using var store = LiveOpsStore.Open(options);
        var app = LiveOpsServer.Create(options, urls: "http://127.0.0.1:0", store: store);
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            var result = GameSendingCost.Measure(new Uri(app.Urls.First().TrimEnd('/') + "/"), frames);
            foreach (var line in result.Lines()) Console.WriteLine("  " + line);
            long stored = Stored(store);
            Console.WriteLine($"    server stored {stored} events, the sender saw {result.Delivered} acknowledged");
            // The p95 limit is the looser of 1.5 times and 0.25 ms more, because a ratio alone
            // would fail on noise at small times: 0.2 ms may grow to 0.45 ms, while 1 ms may grow
            // to 1.5 ms.
            bool ok = stored == result.Delivered && result.MainThreadPosts == 0
                && result.P95MsWith < Math.Max(result.P95MsWithout * 1.5, result.P95MsWithout + 0.25);
            Console.WriteLine(ok ? "  PASS: every event stored once, nothing of the sending on the frame path"
                : "  FAIL: goal: every event stored once, nothing posted to the frame loop, frame p95 within noise of the run without a sender");
            return ok ? 0 : 1;
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Blocks until the answer is in, so a worker has one batch in flight and --clients is the real
    /// concurrency.
    /// </summary>
    private static void Post(HttpClient http, Uri uri, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        content.Headers.ContentEncoding.Add("gzip");
        using var response = http.PostAsync(uri, content).GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"the server answered {(int)response.StatusCode}: {response.Content.ReadAsStringAsync().GetAwaiter().GetResult()}");
    }

    /// <summary>
    /// Counts by paging from the start until a page comes back empty; page.Next carries the
    /// position on. With full pages, 25,000 events take four reads, the last one empty.
    /// </summary>
    private static long Stored(LiveOpsStore store)
    {
        long count = 0, after = 0;
        while (true)
        {
            var page = store.ReadEvents("gatefall", after, 10_000);
            if (page.Events.Count == 0) return count;
            count += page.Events.Count;
            after = page.Next;
        }
    }

    private static string Install(int n) => n.ToString("x32");

    /// <summary>
    /// The run prefix keeps ids from clashing with those of earlier runs in a reused database,
    /// where a repeated id could be taken for a duplicate. Status and level follow from the index,
    /// so the mix is the same each run.
    /// </summary>
    private static PlayerEvent Event(string run, int i) => new()
    {
        EventId = $"{run}-{i}", TimestampMs = 1_766_000_000_000 + i, Session = "bench", Build = "bench", Kind = "Progression",
        Status = (i % 3) switch { 0 => "Start", 1 => "Complete", _ => "Fail" }, Part1 = "game", Part2 = "level",
        Part3 = (1 + i % 40).ToString(System.Globalization.CultureInfo.InvariantCulture), Id = "game:level", Dimension01 = "level-a",
    };

    private static byte[] Body(string install, IEnumerable<PlayerEvent> events)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(new { install, events = events.ToList() }, IngestEndpoint.Json);
        using var output = new MemoryStream();
        // The gzip stream has to be closed before ToArray, since closing writes its last block and
        // trailer; leaveOpen keeps the memory stream usable after that.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(json);
        return output.ToArray();
    }
}

using System.Text.Json;
using Gatefall.Platform.LiveOps;
using Gatefall.Tests.Behaviour;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>The server side of delivering each event exactly once: a batch whose answer is lost after the commit,
/// and a server restarted while batches are in flight, leave every event stored once after the retries.</summary>
public sealed class LiveOpsIngestRestartTests
{
    private const string A = TestInstalls.A;

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Batches_retried_after_a_lost_answer_and_across_a_restart_are_stored_exactly_once(StoreBackend backend)
    {
        await using var server = new LiveOpsServerFixture(backend: backend);
        // Through the game's own handler: a connection the stopping server resets can surface as a bare socket
        // error, which the game's sender treats as any failed send.
        using var http = new HttpClient(TransportFailureHandler.Sockets(TimeSpan.FromSeconds(30))) { Timeout = TimeSpan.FromSeconds(30) };
        var events = Enumerable.Range(0, 1000).Select(i => LiveOpsStoreTests.Event($"r{i}", 1 + i % 40)).ToList();
        var batches = events.Chunk(100).ToList();

        server.LoseAnswers = 2;
        var sends = batches.Select(b => Deliver(http, server.Address, b)).ToList();
        // The restart lands while some of these batches are on the wire; each keeps retrying until it is answered.
        await server.Restart();
        await Task.WhenAll(sends);

        var stored = new List<string>();
        long after = 0;
        while (true)
        {
            using var page = JsonDocument.Parse(await server.PlayerAdmin.GetStringAsync($"events?after={after}&limit=300"));
            var list = page.RootElement.GetProperty("events");
            if (list.GetArrayLength() == 0) break;
            stored.AddRange(list.EnumerateArray().Select(e => e.GetProperty("eventId").GetString()!));
            after = page.RootElement.GetProperty("next").GetInt64();
        }
        Assert.Equal(events.Select(e => e.EventId).Order(), stored.Order());
        Assert.Equal(2, server.AnswersLost);
        Assert.True(sends.Sum(s => s.Result) > batches.Count, "some batch had to be sent again");
    }

    // Sends until a 200 arrives, as the game's sender does; returns how many attempts that took.
    private static async Task<int> Deliver(HttpClient http, Uri server, IEnumerable<Gatefall.LiveOps.Players.PlayerEvent> batch)
    {
        var list = batch.ToList();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var response = await IngestClient.PostBatch(http, server, A, list);
                if (response.IsSuccessStatusCode) return attempt;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (attempt > 200) throw new InvalidOperationException("the batch was never accepted");
            await Task.Delay(20);
        }
    }
}

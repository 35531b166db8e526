using System.Text.Json;
using Gatefall.Desktop.Bench;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The measurement behind the game side of <c>bench ingest</c> delivers what both phases raised and
/// reports what it timed (the times themselves belong to the benchmark).</summary>
public sealed class GameSendingCostTests
{
    [Fact]
    public async Task Both_phases_events_reach_the_server_and_the_sender_posts_nothing_to_the_frame_loop()
    {
        await using var server = new LiveOpsServerFixture();
        var result = GameSendingCost.Measure(server.Address, frames: 30, eventsPerFrame: 10, paced: false);

        // Two phases of 30 frames of 10 events, and the session's start.
        Assert.Equal(2 * 30 * 10 + 1, result.Delivered);
        Assert.Equal(0, result.MainThreadPosts);
        Assert.InRange(result.Batches, (result.Delivered + 99) / 100, result.Delivered);
        using var page = JsonDocument.Parse(await server.PlayerAdmin.GetStringAsync("events?limit=1000"));
        Assert.Equal(result.Delivered, page.RootElement.GetProperty("events").GetArrayLength());
    }
}

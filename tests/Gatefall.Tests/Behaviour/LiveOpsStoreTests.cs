/*
 * Pins down how a live-ops store treats events, attributions and installations, running each test
 * once per backend so that both must behave alike. Each test opens a ScratchStore and works
 * through its Store, passing the app, the installation and a time in milliseconds. Events are
 * unique by app, installation and event id together, and are read back in pages through a cursor.
 * The calls in a test build on each other, so expected counts and times depend on their order.
 */
using Gatefall.LiveOps.Players;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The live-ops store's contract, the same on SQLite and on PostgreSQL.</summary>
public sealed class LiveOpsStoreTests
{
    private const string App = "gatefall";
    private const string A = TestInstalls.A;
    private const string B = TestInstalls.B;

    /// <summary>
    /// Only the id, level and status vary. The level also shifts the timestamp and forms Part3, so
    /// events of different levels differ in more than their id.
    /// </summary>
    internal static PlayerEvent Event(string id, int level = 1, string status = "Start") => new()
    {
        EventId = id, TimestampMs = 1_700_000_000_000 + level, Session = "s1", Build = "1.0", Kind = "Progression",
        Status = status, Id = $"game:level:{level}", Part1 = "game", Part2 = "level", Part3 = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Dimension01 = "level-a",
    };

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public void A_retried_batch_stores_each_event_once_per_installation_and_the_export_pages_through_all_of_them(StoreBackend backend)
    {
        using var scratch = new ScratchStore(backend);
        var store = scratch.Store;
        var first = Enumerable.Range(0, 5).Select(i => Event("e" + i, i)).ToList();
        // The result holds the number stored first, then the number of duplicates.
        Assert.Equal(new IngestResult(5, 0), store.StoreEvents(App, A, first, 1));
        // The retry overlaps the first batch and repeats one id inside itself.
        var retry = first.Skip(3).Concat([Event("e5", 5), Event("e5", 5)]).ToList();
        // The retry is e3, e4, e5, e5: one new event and three duplicates, two from the earlier
        // batch and one from within the retry itself.
        Assert.Equal(new IngestResult(1, 3), store.StoreEvents(App, A, retry, 2));
        // The same ids from another installation, or another app, are other events.
        Assert.Equal(new IngestResult(2, 0), store.StoreEvents(App, B, first.Take(2).ToList(), 3));
        Assert.Equal(new IngestResult(1, 0), store.StoreEvents("other", A, first.Take(1).ToList(), 4));
        Assert.Equal(new IngestResult(0, 0), store.StoreEvents(App, A, [], 5));

        var seen = new List<PlayerEvent>();
        long cursor = 0;
        // Eight events in pages of three need reads of 3, 3 and 2, then an empty one. The limit of
        // ten stops the test from looping forever if the cursor fails to advance.
        for (int pages = 0; pages < 10; pages++)
        {
            var page = store.ReadEvents(App, cursor, 3);
            // An empty page must hand back the cursor it was given, so a reader can ask again
            // later from the same place.
            if (page.Events.Count == 0) { Assert.Equal(cursor, page.Next); break; }
            seen.AddRange(page.Events);
            cursor = page.Next;
        }
        // Storage order across both installations. The event stored under "other" is absent,
        // because reading is per app.
        Assert.Equal(["e0", "e1", "e2", "e3", "e4", "e5", "e0", "e1"], seen.Select(e => e.EventId));
        Assert.Equal([A, A, A, A, A, A, B, B], seen.Select(e => e.Install));
        // The event was built without an installation; the store fills it in from the argument.
        // Record equality compares all the other fields as well.
        Assert.Equal(first[2] with { Install = A }, seen[2]);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public void Every_field_of_an_event_comes_back_as_it_was_stored_and_missing_ones_stay_missing(StoreBackend backend)
    {
        using var scratch = new ScratchStore(backend);
        var full = new PlayerEvent
        {
            Install = A, EventId = "ad-1", TimestampMs = 1_766_000_000_123, Session = "s", Build = "b", Kind = "Ad", Status = "Show",
            Id = "i", Part1 = "p1", Part2 = "p2", Part3 = "p3", Amount = 0.1, Currency = "gold", ItemType = "skin", ItemId = "skin_9",
            AdType = "RewardedVideo", Network = "n", Placement = "pl", DurationMs = long.MaxValue, Dimension01 = "level-b",
        };
        // Empty strings and a negative timestamp must survive, and the fields left unset must
        // return as null rather than as empty text or zero.
        var bare = new PlayerEvent { Install = A, EventId = "bare", TimestampMs = -1, Session = "", Build = "", Kind = "Session" };
        scratch.Store.StoreEvents(App, A, [full, bare], 1);
        Assert.Equal([full, bare], scratch.Store.ReadEvents(App, 0, 10).Events);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public void An_installation_is_recorded_by_its_first_deep_link_request_and_keeps_its_first_connect(StoreBackend backend)
    {
        using var scratch = new ScratchStore(backend);
        var store = scratch.Store;
        Assert.Null(store.Install(App, A));
        store.SetAttribution(App, A, new Dictionary<string, string> { ["clicked_tenjin_link"] = "TRUE", ["ad_network"] = "tiktok" });
        // The second call replaces the whole set instead of merging: ad_network is gone from the
        // deep link's answer below.
        store.SetAttribution(App, A, new Dictionary<string, string> { ["clicked_tenjin_link"] = "true", ["campaign_id"] = "c7" });
        // The record exists now, yet it has no first sighting until DeepLink is called.
        Assert.Null(store.Install(App, A)!.FirstSeenMs);

        Assert.Equal(new Dictionary<string, string> { ["campaign_id"] = "c7", ["clicked_tenjin_link"] = "true" }, store.DeepLink(App, A, 100));
        // An installation without attribution gets an empty answer, but the request still records
        // it, first seen at 150.
        Assert.Empty(store.DeepLink(App, B, 150));
        store.DeepLink(App, A, 200);
        store.Connect(App, A, "googleplay", 300);
        store.Connect(App, A, "other", 400);
        store.Activate(App, A, "fb1", 500);
        store.Activate(App, A, null, 600);
        store.StoreEvents(App, A, [Event("x")], 700);

        var a = store.Install(App, A)!;
        // The later deep link at 200 and the later connect at 400 change nothing: the first time
        // and the first store name stay.
        Assert.Equal((100L, 300L, "googleplay", 1L), (a.FirstSeenMs, a.ConnectedMs, a.Store, a.Events));
        // Activations, by contrast, accumulate in order, including one whose value is null.
        Assert.Equal([new Activation(500, "fb1"), new Activation(600, null)], a.Activations);
        var b = store.Install(App, B)!;
        Assert.Equal((150L, (long?)null, 0), (b.FirstSeenMs, b.ConnectedMs, b.Activations.Count));
        Assert.Null(store.Install("other", A));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_same_batch_sent_by_several_connections_at_once_is_stored_once(StoreBackend backend)
    {
        using var scratch = new ScratchStore(backend);
        var batch = Enumerable.Range(0, 100).Select(i => Event("c" + i, i)).ToList();
        // Six tasks offer the same 100 events, so 600 arrive in total and 500 must be reported as
        // duplicates.
        var results = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => scratch.Store.StoreEvents(App, A, batch, 1))));
        Assert.Equal(100, results.Sum(r => r.Stored));
        // Whichever task wins an event, each must account for its full batch; a call that lost
        // events to a conflict would fall short of 100.
        Assert.All(results, r => Assert.Equal(100, r.Stored + r.Duplicates));
        Assert.Equal(100, scratch.Store.ReadEvents(App, 0, 1000).Events.Count);
    }
}

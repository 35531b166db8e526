using Gatefall.LiveOps.Players;

namespace Gatefall.LiveOps.Storage;

/// <summary>
/// Installations, their attribution data, connects, activations and analytics events. The ingest endpoint writes
/// a batch in one transaction and answers only after it committed; an event is stored once per
/// (app, installation, event id) however often it is sent.
/// </summary>
/// <remarks>Safe to call from many request threads at once. Ids are checked by the caller.</remarks>
public interface IPlayerStore
{
    /// <summary>Records the installation (first-seen now) unless known, and returns its seeded attribution data
    /// (empty when none was seeded).</summary>
    IReadOnlyDictionary<string, string> DeepLink(string app, string install, long nowMs);

    /// <summary>Replaces the installation's attribution data with <paramref name="data"/>.</summary>
    void SetAttribution(string app, string install, IReadOnlyDictionary<string, string> data);

    /// <summary>Marks the installation connected; a second connect keeps the first time and store.</summary>
    void Connect(string app, string install, string? store, long nowMs);

    /// <summary>Adds one activation row.</summary>
    void Activate(string app, string install, string? appId, long nowMs);

    /// <summary>Stores the batch in one transaction, skipping events already stored; returns after the commit.</summary>
    IngestResult StoreEvents(string app, string install, IReadOnlyList<PlayerEvent> events, long nowMs);

    /// <summary>Up to <paramref name="limit"/> events stored after cursor <paramref name="after"/> (0: from the start).</summary>
    EventPage ReadEvents(string app, long after, int limit);

    /// <summary>The installation, or null when the server has never heard of it.</summary>
    InstallRecord? Install(string app, string install);
}

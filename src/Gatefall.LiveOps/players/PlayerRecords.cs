namespace Gatefall.LiveOps.Players;

/// <summary>What an ingest stored: new events, and events the store already had (a retried batch).</summary>
public sealed record IngestResult(int Stored, int Duplicates);

/// <summary>A page of the export, oldest first; <paramref name="Next"/> is the cursor for the page after it (the
/// same cursor again when nothing newer was stored).</summary>
public sealed record EventPage(IReadOnlyList<PlayerEvent> Events, long Next);

/// <summary>One app activation the social stand-in reported.</summary>
public sealed record Activation(long AtMs, string? AppId);

/// <summary>What the server knows of one installation.</summary>
/// <param name="Install">The installation id.</param>
/// <param name="FirstSeenMs">When the installation first asked for its deep link or sent events; null when it has
/// only been seeded.</param>
/// <param name="ConnectedMs">When the attribution stand-in first reported the connect; null when it never did.</param>
/// <param name="Store">The app store the connect named.</param>
/// <param name="Attribution">The seeded deferred deep-link data.</param>
/// <param name="Activations">Every activation, oldest first.</param>
/// <param name="Events">Analytics events stored for it.</param>
public sealed record InstallRecord(string Install, long? FirstSeenMs, long? ConnectedMs, string? Store,
    IReadOnlyDictionary<string, string> Attribution, IReadOnlyList<Activation> Activations, long Events);

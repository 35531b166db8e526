namespace Gatefall.Platform.Analytics;

/// <summary>What the analytics sender needs of the journal: the waiting events, and a way to mark them.</summary>
/// <remarks>Implemented by <see cref="AnalyticsJournal"/>; the tests put a faulty journal in its place.</remarks>
internal interface IDeliveryJournal
{
    /// <inheritdoc cref="AnalyticsJournal.ReadWaiting"/>
    List<JournalEntry> ReadWaiting(int limit);

    /// <inheritdoc cref="AnalyticsJournal.Mark"/>
    bool Mark(IReadOnlyList<long> seqs, DeliveryMark mark);
}

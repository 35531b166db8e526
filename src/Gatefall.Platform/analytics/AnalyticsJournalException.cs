namespace Gatefall.Platform.Analytics;

/// <summary>The journal could not be opened or written; the inner exception tells why.</summary>
public sealed class AnalyticsJournalException(string message, Exception inner) : Exception(message, inner);

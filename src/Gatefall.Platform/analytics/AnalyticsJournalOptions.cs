namespace Gatefall.Platform.Analytics;

/// <summary>Batching of the journal writer.</summary>
public sealed record AnalyticsJournalOptions
{
    /// <summary>Events that wake the writer at once.</summary>
    public int BatchSize { get; init; } = 256;
    /// <summary>Longest time an event waits in the queue.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>How long a commit waits for another process that holds the file (a report being
    /// read does not; a second game writing does). Flush at pause waits this long at worst (at least one second: the driver reads 0 as for ever).</summary>
    public int BusyTimeoutSeconds { get; init; } = 1;
    /// <summary>Events the queue holds at most.</summary>
    public int Capacity { get; init; } = 65536;
    /// <summary>Delivered and refused events older than this are pruned (the server holds the history).</summary>
    public TimeSpan KeepDeliveredFor { get; init; } = TimeSpan.FromDays(7);
    /// <summary>Delivered and refused rows kept at most, the newest; with <see cref="KeepDeliveredFor"/>, the bound
    /// that keeps fewer wins.</summary>
    public int KeepDeliveredRows { get; init; } = 50_000;
    /// <summary>Time between two prunes by the writer; the first comes with its first wake.</summary>
    public TimeSpan PruneInterval { get; init; } = TimeSpan.FromHours(1);
}

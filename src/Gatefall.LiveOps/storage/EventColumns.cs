/*
 * Maps a PlayerEvent to and from its table columns by position. All fixes the order, Names turns
 * it into a select list, and Read picks the values back out by index from a row selected with that
 * list. A new, removed or moved column therefore has to change in All and in Read together.
 */
using System.Data;
using System.Data.Common;
using Gatefall.LiveOps.Players;

namespace Gatefall.LiveOps.Storage;

/// <summary>The event fields as table columns, in one order for writing and reading, so the two never drift.</summary>
internal static class EventColumns
{
    internal sealed record Column(string Name, DbType Type, Func<PlayerEvent, object?> Value);

    /// <summary>
    /// The index in this list is the number Read uses: event_id is 0, amount is 10, dimension01 is
    /// 18. The installation is not listed, because Read takes it as an argument.
    /// </summary>
    public static readonly IReadOnlyList<Column> All =
    [
        new("event_id", DbType.String, e => e.EventId),
        new("timestamp_ms", DbType.Int64, e => e.TimestampMs),
        new("session", DbType.String, e => e.Session),
        new("build", DbType.String, e => e.Build),
        new("kind", DbType.String, e => e.Kind),
        new("status", DbType.String, e => e.Status),
        new("id", DbType.String, e => e.Id),
        new("part1", DbType.String, e => e.Part1),
        new("part2", DbType.String, e => e.Part2),
        new("part3", DbType.String, e => e.Part3),
        new("amount", DbType.Double, e => e.Amount),
        new("currency", DbType.String, e => e.Currency),
        new("item_type", DbType.String, e => e.ItemType),
        new("item_id", DbType.String, e => e.ItemId),
        new("ad_type", DbType.String, e => e.AdType),
        new("network", DbType.String, e => e.Network),
        new("placement", DbType.String, e => e.Placement),
        new("duration_ms", DbType.Int64, e => e.DurationMs),
        new("dimension01", DbType.String, e => e.Dimension01),
    ];

    /// <summary>
    /// Must stay below All: static fields are initialized in textual order, and this one reads All.
    /// </summary>
    public static readonly string Names = string.Join(", ", All.Select(c => c.Name));

    /// <summary>Reads the event whose columns start at <paramref name="first"/> (in <see cref="All"/>'s order).</summary>
    public static PlayerEvent Read(DbDataReader r, string install, int first)
    {
        // Indexes are relative to first. With seq and install selected ahead of Names, first is 2,
        // so T(4) reads kind from result column 6. The null test comes first because the typed
        // getters do not return null for a database null.
        string? T(int i) => r.IsDBNull(first + i) ? null : r.GetString(first + i);
        long? L(int i) => r.IsDBNull(first + i) ? null : r.GetInt64(first + i);
        return new PlayerEvent
        {
            Install = install,
            EventId = T(0) ?? "",
            TimestampMs = L(1) ?? 0,
            Session = T(2) ?? "",
            Build = T(3) ?? "",
            Kind = T(4) ?? "",
            Status = T(5),
            Id = T(6),
            Part1 = T(7),
            Part2 = T(8),
            Part3 = T(9),
            Amount = r.IsDBNull(first + 10) ? null : r.GetDouble(first + 10),
            Currency = T(11),
            ItemType = T(12),
            ItemId = T(13),
            AdType = T(14),
            Network = T(15),
            Placement = T(16),
            DurationMs = L(17),
            Dimension01 = T(18),
        };
    }
}

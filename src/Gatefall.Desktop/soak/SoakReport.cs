/*
 * Carries the outcome of a soak and writes it as one line of JSON. SoakRun.Run measures a sample
 * at each report point, prints it through Sample straight away and keeps it for the final report,
 * so progress lines and the samples array share one format.
 */
using System.Globalization;
using System.Text;

namespace Gatefall.Desktop.Soak;

/// <summary>Memory and file sizes at one point of a soak.</summary>
public sealed record SoakSample(int Attempts, long ManagedBytes, long WorkingSetBytes, long StoreBytes, long JournalBytes, long LogBytes);

/// <summary>What a soak found: the attempts' verdicts, every unexpected exception, warnings and errors per kind, and
/// memory and sizes at each report point.</summary>
public sealed record SoakReport(int Attempts, IReadOnlyDictionary<string, int> Verdicts, IReadOnlyList<string> Exceptions,
    IReadOnlyDictionary<string, int> Warnings, IReadOnlyList<SoakSample> Samples, double WallSeconds, int Draws = 0, IReadOnlyList<string>? DrawFaults = null)
{
    /// <summary>
    /// Exceptions and draw faults go out as counts only; their texts stay in the lists.
    /// </summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        // Invariant culture keeps the decimal point a dot, as JSON needs: 12.34 seconds becomes
        // 12.3.
        sb.Append(CultureInfo.InvariantCulture, $"{{\"attempts\":{Attempts},\"wallSeconds\":{WallSeconds:0.#},\"verdicts\":{{");
        sb.AppendJoin(',', Verdicts.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"\"{v.Key}\":{v.Value}"));
        sb.Append(CultureInfo.InvariantCulture, $"}},\"draws\":{Draws},\"drawFaults\":{DrawFaults?.Count ?? 0},\"exceptions\":{Exceptions.Count},\"warnings\":{{");
        sb.AppendJoin(',', Warnings.OrderByDescending(w => w.Value).Select(w => $"{Quote(w.Key)}:{w.Value}"));
        sb.Append("},\"samples\":[");
        sb.AppendJoin(',', Samples.Select(Sample));
        sb.Append("]}");
        return sb.ToString();
    }

    public static string Sample(SoakSample s) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"attempts\":{s.Attempts},\"managedBytes\":{s.ManagedBytes},\"workingSetBytes\":{s.WorkingSetBytes},\"storeBytes\":{s.StoreBytes},\"journalBytes\":{s.JournalBytes},\"logBytes\":{s.LogBytes}}}");

    /// <summary>
    /// Warning kinds hold log text, so the serializer escapes them and adds the surrounding quotes.
    /// </summary>
    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}

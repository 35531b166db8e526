using System.Globalization;

namespace Gatefall.Desktop.Fuzz;

/// <summary>What one timed fuzz run of one target found.</summary>
/// <param name="Target">The target's name.</param>
/// <param name="Executions">Inputs parsed.</param>
/// <param name="Accepted">Inputs the parser accepted.</param>
/// <param name="Refused">Inputs refused with the parser's named error.</param>
/// <param name="Crashes">One line per distinct crash (exception type and where it was thrown), with the file that keeps its input.</param>
/// <param name="SlowestMilliseconds">The longest one input took.</param>
/// <param name="MostAllocatedBytes">The most memory one input allocated while it was parsed.</param>
/// <param name="Seconds">How long the run took.</param>
public sealed record FuzzReport(string Target, long Executions, long Accepted, long Refused, IReadOnlyList<string> Crashes,
    double SlowestMilliseconds, long MostAllocatedBytes, double Seconds)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $$"""{"target":"{{Target}}","executions":{{Executions}},"accepted":{{Accepted}},"refused":{{Refused}},"crashes":{{Crashes.Count}},"slowestMs":{{SlowestMilliseconds:0.###}},"mostAllocatedBytes":{{MostAllocatedBytes}},"seconds":{{Seconds:0.#}}}""");
}

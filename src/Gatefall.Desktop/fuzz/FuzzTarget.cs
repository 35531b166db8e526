namespace Gatefall.Desktop.Fuzz;

/// <summary>What a parser made of one input: accepted, or refused with its named error.</summary>
public readonly record struct FuzzOutcome(bool Accepted, string? Error)
{
    public static readonly FuzzOutcome Accept = new(true, null);
    public static FuzzOutcome Refuse(string error) => new(false, error);
}

/// <summary>
/// One parser of an outside document, wrapped for fuzzing. <see cref="Run"/> catches only the parser's own named
/// error and turns it into a refusal; any other exception leaves it, and that is a crash.
/// </summary>
/// <param name="Name">The command-line name (gatefall fuzz NAME).</param>
/// <param name="Seeds">Well-formed inputs the mutations start from.</param>
/// <param name="Run">Parses one input; main thread of the fuzz run, one input at a time.</param>
public sealed record FuzzTarget(string Name, IReadOnlyList<string> Seeds, Func<string, FuzzOutcome> Run);

using Gatefall.Desktop.Fuzz;

namespace Gatefall.Tests.Regression;

/// <summary>Inputs on which `gatefall fuzz` once crashed a parser, kept as found (FuzzFindings/TARGET-crash-HASH.txt, written as FuzzFinding encodes them):
/// each must now be accepted or refused by name.</summary>
public sealed class FuzzFindingTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Regression", "FuzzFindings");

    public static TheoryData<string> Findings => new(Directory.EnumerateFiles(Folder, "*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(Findings))]
    public void A_kept_crash_input_is_now_accepted_or_refused(string file)
    {
        var name = file[..file.IndexOf("-crash-", StringComparison.Ordinal)];
        var target = FuzzTargets.Find(name) ?? throw new InvalidOperationException($"{file} names no fuzz target");
        var outcome = target.Run(FuzzFinding.Decode(File.ReadAllText(Path.Combine(Folder, file))));
        Assert.True(outcome.Accepted || !string.IsNullOrWhiteSpace(outcome.Error));
    }
}

/*
 * Feeds the parsers of outside documents with mutated, random, oversized and broken input. Most
 * tests reach a parser by name through FuzzTargets and read Accepted and Error from the outcome of
 * Run; an exception that escapes Run fails the test. Beyond the fuzzing, they check what a refusal
 * says: the limit, the position or the file name. Order strings go through an AdsRig instead, and
 * the last test calls the readers that take a path.
 */
using CsCheck;
using Gatefall.Desktop.Fuzz;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>
/// Every parser of an outside document, fed mutated seeds and arbitrary text: each input is accepted or refused with
/// the parser's named error, never an exception of another kind. The same targets run longer under `gatefall fuzz`.
/// </summary>
public sealed class OutsideDocumentFuzzTests
{
    public static TheoryData<string> Targets => new(FuzzTargets.All.Select(t => t.Name));

    /// <summary>
    /// An unknown name throws, so a misspelt target in the tables below fails its test.
    /// </summary>
    private static FuzzTarget Target(string name) => FuzzTargets.Find(name) ?? throw new ArgumentException(name);

    // A seed mutated by a seeded random: the mutation seed is what CsCheck draws and reports on failure.
    private static Gen<string> Mutated(FuzzTarget target) =>
        Gen.Select(Gen.Int[0, target.Seeds.Count - 1], Gen.Int[0, target.Seeds.Count - 1], Gen.Int)
            .Select((a, b, seed) => new FuzzMutator(new Random(seed)).Mutate(target.Seeds[a], target.Seeds[b]));

    private static readonly Gen<string> AnyText = Gen.String[Gen.Char, 0, 300];

    [Theory]
    [MemberData(nameof(Targets))]
    public void Mutated_and_arbitrary_inputs_are_accepted_or_refused_by_name(string name)
    {
        var target = Target(name);
        // Mutated is listed twice to weight the choice: about two inputs in three are near-valid
        // documents and one is arbitrary text.
        Gen.OneOf(Mutated(target), Mutated(target), AnyText).Sample(input =>
        {
            var outcome = target.Run(input);
            Assert.True(outcome.Accepted || !string.IsNullOrWhiteSpace(outcome.Error), $"refused without a reason: {input}");
        }, iter: 1500, threads: 1);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_seed_is_accepted(string name)
    {
        var target = Target(name);
        // Mutation starts from these seeds, so a refused seed would keep the fuzzing from getting
        // past the parser's first checks. The message is built even on success, so each seed runs
        // twice.
        foreach (var seed in target.Seeds) Assert.True(target.Run(seed).Accepted, $"{name} refused its own seed: {target.Run(seed).Error}");
    }

    public static TheoryData<string, int> Limited => new()
    {
        { "level", Platform.OutsideDocument.LevelBytes },
        { "ad-order", Platform.OutsideDocument.AdDocumentChars },
        { "ad-rule", Platform.OutsideDocument.AdDocumentChars },
        { "remote-answer", Platform.OutsideDocument.RemoteConfigBytes },
        { "remote-cache", Platform.OutsideDocument.RemoteConfigBytes },
        { "tuning", Platform.OutsideDocument.RemoteConfigBytes },
        { "ad-sim", Platform.Ads.AdSimProfile.MaxDocumentBytes },
        { "input-script", Platform.OutsideDocument.InputScriptBytes },
    };

    [Theory]
    [MemberData(nameof(Limited))]
    public void A_well_formed_document_over_the_size_limit_is_refused_naming_the_limit(string name, int limit)
    {
        // Whitespace is valid JSON padding, so only the limit can refuse it.
        var seed = Target(name).Seeds[0];
        // The padding alone is as long as the limit, so seed and padding together exceed it by the
        // seed's length. A space is one byte and one char, so this holds for limits of either
        // kind.
        var outcome = Target(name).Run(seed + new string(' ', limit));
        Assert.False(outcome.Accepted);
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), outcome.Error);
    }

    [Fact]
    public void Json_syntax_errors_say_where_in_the_document()
    {
        foreach (var name in new[] { "remote-answer", "tuning", "ad-order", "input-script" })
        {
            var outcome = Target(name).Run("{\"a\": \n  [1, }");
            Assert.False(outcome.Accepted, name);
            Assert.Contains("LineNumber: 1", outcome.Error);
        }
        // The 5 stands where a grid row should be text; the path counts from zero, so the second
        // row is $.grid[1].
        var level = Target("level").Run("{\"name\": \"Bad\", \"grid\": [\"#.#\", 5]}");
        Assert.Contains("$.grid[1]", level.Error);
        Assert.Contains("line 2, column", Target("ad-sim").Run("{\"seed\": \n  [1, }").Error);
    }

    [Fact]
    public void Order_strings_of_any_text_give_entries_with_a_unit_from_zero()
    {
        using var rig = new AdsRig();
        var ads = rig.Start(AdsRig.AllLive);
        // The small alphabet makes many draws resemble real order strings. ParseCfg leaves its
        // entries in m_tmp, and a text that yields no entries passes too.
        Gen.String[Gen.Char[" ,aAfFuU0123456789-+x"], 0, 60].Sample(order =>
        {
            ads.ParseCfg(order);
            Assert.All(ads.m_tmp, e => Assert.True(e.IdIdx >= 0, order));
        }, iter: 2000, threads: 1);
    }

    // Each reader of a file from outside: the error it gives for a file, or null when it accepted it.
    public static TheoryData<string, Func<string, string?>> FileReaders => new()
    {
        { "level", path => Refusal<Gameplay.Levels.LevelFormatException>(() => Gameplay.Levels.LevelSourceReader.ReadFile(path)) },
        { "input", path => Desktop.Host.HostSettings.TryLoadInput(path, out _, out var error) ? null : error },
        { "route", path => Desktop.Cli.PlayCommand.TryLoadRoute(path, 1, 1, out _, out var error) ? null : error },
        { "ad-sim", path => Desktop.Host.HostSettings.TryLoadAdSim(path, out _, out var error) ? null : error },
    };

    /// <summary>
    /// Catches only TError, so an exception of another kind escapes and fails the test.
    /// </summary>
    private static string? Refusal<TError>(Action read) where TError : Exception
    {
        try { read(); return null; }
        catch (TError e) { return e.Message; }
    }

    [Theory]
    [MemberData(nameof(FileReaders))]
    public void A_file_that_is_too_large_or_broken_is_refused_naming_the_file(string reader, Func<string, string?> read)
    {
        var dir = Directory.CreateTempSubdirectory("gf-docs-").FullName;
        try
        {
            var broken = Path.Combine(dir, "broken_file.json");
            File.WriteAllText(broken, "{\"a\": [1,");
            // If the reader accepts the file, the substitute text lacks "broken_file", so the
            // assertion fails and shows which reader it was. The large file below works the same
            // way.
            Assert.Contains("broken_file", read(broken) ?? $"{reader} accepted a broken file");

            var large = Path.Combine(dir, "large_file.json");
            // SetLength gives the size without writing any content. Such a file is not valid JSON
            // either, so the word "limit" in the error shows that size was the ground for refusal.
            using (var f = File.Create(large)) f.SetLength(Platform.OutsideDocument.InputScriptBytes + 1L);
            var error = read(large) ?? $"{reader} accepted a file over every limit";
            Assert.Contains("large_file", error);
            Assert.Contains("limit", error);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

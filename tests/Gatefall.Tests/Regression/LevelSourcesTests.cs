using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Regression;

/// <summary>Every shipped level description reads, passes the geometry check and expands.</summary>
public sealed class LevelSourcesTests
{
    private static string SourceDir => Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.SourceFolder);

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(SourceDir, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Shipped_level_has_no_errors_and_expands(string file)
    {
        var src = LevelSourceReader.ReadFile(Path.Combine(SourceDir, file));
        var issues = LevelValidator.Validate(src);
        var errors = issues.Where(i => i.Severity == LevelIssueSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", issues));
        var tree = LevelExpander.Expand(src);
        Assert.Equal(src.Name, (string?)tree["name"]);
        Assert.Equal(src.Start, tree["children"]!.AsArray().Single(c => (string?)c!["name"] == "Balls")!["children"]!.AsArray().Count);
    }

    [Fact]
    public void The_curve_has_at_least_twelve_levels_in_table_order()
    {
        var sources = LevelLibrary.LoadSources(SourceDir);
        Assert.True(sources.Count >= 12);
        Assert.Equal(Enumerable.Range(1, sources.Count), sources.Select(s => s.Id));
    }

    [Fact]
    public void Shipped_level_table_matches_the_sources()
    {
        var sources = LevelLibrary.LoadSources(SourceDir);
        var expected = LevelLibrary.ToText(LevelLibrary.BuildTable(sources));
        // GATEFALL_REGENERATE=1 rewrites the shipped table in the source tree after a level is added.
        if (Environment.GetEnvironmentVariable("GATEFALL_REGENERATE") == "1")
            File.WriteAllText(Path.Combine(SourceTreeResources(), LevelLibrary.TablePath + ".json"), expected);
        var shipped = File.ReadAllText(Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.TablePath + ".json"));
        Assert.Equal(expected.ReplaceLineEndings(), shipped.ReplaceLineEndings());
    }

    private static string SourceTreeResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Gatefall", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        var cwd = new DirectoryInfo(Directory.GetCurrentDirectory());
        for (var dir = cwd; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Gatefall", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Gatefall/Resources not found above the test folder");
    }
}

/*
 * Checks the level descriptions in the shipped source folder and the level table built from them.
 * The file-driven theories take their cases from one listing of that folder, and each case reads
 * its description again, so they share no state. A description is validated, expanded into a JSON
 * node tree whose references, heights and names are checked, and its routes are replayed as
 * pointer input. The remaining tests cover loading a template by name, the numbering of levels,
 * and the table's text, which one environment variable can rewrite.
 */
using System.Numerics;
using Gatefall.Gameplay.Levels;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>Every shipped level description reads, passes the geometry check and expands.</summary>
public sealed class LevelSourcesTests
{
    private static string SourceDir => Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.SourceFolder);

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Cases carry bare file names, which the tests join to SourceDir again; ordinal sorting
        // keeps their order independent of culture.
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
        // Only errors fail the level, but the message lists the milder issues too.
        Assert.True(errors.Count == 0, string.Join("\n", issues));
        var tree = LevelExpander.Expand(src);
        Assert.Equal(src.Name, (string?)tree["name"]);
        // Single also fails the test when the root has no "Balls" child or more than one.
        Assert.Equal(src.Start, tree["children"]!.AsArray().Single(c => (string?)c!["name"] == "Balls")!["children"]!.AsArray().Count);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Shipped_template_is_sound(string file)
    {
        var src = LevelSourceReader.ReadFile(Path.Combine(SourceDir, file));
        var tree = LevelExpander.Expand(src);
        foreach (var r in LevelTree.Refs(tree)) Assert.True(LevelTree.Find(tree, r) is not null, $"{src.Name}: broken reference {r}");
        var all = LevelTree.Walk(tree).ToList();
        foreach (var (path, node, world) in all)
        {
            // Balls below y 0 are destroyed: every ball and every part with a body, volume or mesh sits above.
            if (node["components"] is not null || node["template"] is not null)
                Assert.True(world.Y > 0, $"{src.Name}: {path} is at y {world.Y}");
            var names = LevelTree.Children(node).Select(c => (string)c["name"]!).ToList();
            Assert.True(names.Count == names.Distinct().Count(), $"{src.Name}: {path} has children with the same name");
        }
        // A level is tens of boxes, not hundreds.
        Assert.InRange(LevelTree.Children(LevelTree.At(tree, "Maze/Walls")).Count(), 4, 40);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Shipped_routes_turn_the_maze_to_their_last_angle(string file)
    {
        var src = LevelSourceReader.ReadFile(Path.Combine(SourceDir, file));
        var centre = new Vector2(270, 600);
        // OfType drops a null route, so a level without an expert route is checked on its
        // reference alone.
        foreach (var route in new[] { src.Reference, src.Expert }.OfType<RouteStep[]>())
        {
            // Compiler and integrator must share the width of 540 and the centre, or the same drag
            // would give another angle.
            var history = new RotationIntegrator(540, centre).Run(RouteCompiler.Compile(route, 540, 960, centre));
            // The integrator's angle has the opposite sign to the route's: a last step of 45 must
            // end within 0.05 of -45.
            Assert.Equal(-route[^1].Angle, history[^1].Angle, 0.05f);
        }
    }

    /// <summary>
    /// A name that climbs out with "../" must give null, just as an unknown name does.
    /// </summary>
    [Theory]
    [InlineData("L01_FirstTilt", true)]
    [InlineData("NoSuchLevel", false)]
    [InlineData("../Table/LevelTable_LevelDatas", false)]
    public void Templates_load_by_name_for_a_resource_loader(string name, bool found)
    {
        var tree = LevelLibrary.LoadTemplate(LevelLibrary.DefaultResourceRoot, name);
        Assert.Equal(found, tree is not null);
        if (found) Assert.Equal(name, (string?)tree!["name"]);
    }

    [Fact]
    public void The_curve_has_at_least_twelve_levels_in_table_order()
    {
        var sources = LevelLibrary.LoadSources(SourceDir);
        Assert.True(sources.Count >= 12);
        // Ids must run from 1 without gaps or repeats: 1, 2, 4 fails.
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
        // This reads from DefaultResourceRoot even after a rewrite, so where that is a separate
        // copy of the source tree's folder, the old text is compared until the copy is refreshed.
        var shipped = File.ReadAllText(Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.TablePath + ".json"));
        Assert.Equal(expected.ReplaceLineEndings(), shipped.ReplaceLineEndings());
    }

    private static string SourceTreeResources() => SourceTree.PathOf("src", "Gatefall", "Resources");
}

/*
 * Checks maze geometry by running small text grids through LevelValidator, LevelGrid and
 * RectMerge. The validator tests start from the sound grid in Good, let a delegate change one
 * LevelSource, and search the returned issues by severity, place and message text. Faults must
 * come back as errors, while the design rules must come back as warnings with no error beside
 * them. The remaining tests look at computed column widths and row heights, and at how marked
 * cells are merged into blocks.
 */
using Gatefall.Gameplay.Levels;
using static Gatefall.Tests.Support.LevelTree;

namespace Gatefall.Tests.Behaviour;

/// <summary>The geometry check: each fault is found and named by level and cell or object.</summary>
public sealed class LevelGeometryTests
{
    /// <summary>
    /// Balls start on the 'o' cells, leave by the shaft at row 2, col 3, and reach the exit 'E' on
    /// the left rim; '#' is wall and '.' is open. Rows and columns count from zero in the expected
    /// messages. The array is static, so changes assign a new Grid instead of writing into this
    /// one.
    /// </summary>
    private static readonly string[] Good = ["#####", "#oo.#", "###.#", "E...#", "#####"];

    [Fact]
    public void A_sound_small_level_has_no_errors()
    {
        var issues = LevelValidator.Validate(Source(Good));
        Assert.DoesNotContain(issues, i => i.Severity == LevelIssueSeverity.Error);
    }

    /// <summary>
    /// Each entry holds a label, the change, and the texts expected in Where and Message. In Cols
    /// and Rows a null keeps the computed size, so the narrow shaft overrides only column 3. A Mul
    /// gate adds Num copies to the ball that enters: with 4 balls and three gates of Num 5 the
    /// bound is 4 x 6 x 6 x 6 = 864. That case also sets rows 2 to 5 to 0.8, because rows that are
    /// only crossed would otherwise be wall-thin.
    /// </summary>
    public static TheoryData<string, Action<LevelSource>, string, string> Faults() => new()
    {
        { "narrow shaft", s => s.Cols = [null, null, null, 0.5f, null], "row 2, col 3", "channel 0.5 wide" },
        { "thin wall", s => s.Rows = [null, null, 0.15f, null, null], "wall at row 2, cols 1-2", "0.15 thick" },
        { "thin rim", s => { s.Wall = 0.1f; s.Rows = [null, null, 0.25f, null, null]; }, "wall at", "0.1 thick" },
        { "too wide", s => s.Cell = 2.4f, "maze", "radius" },
        { "uncovered opening", s => s.Grid = ["#####", "#oo..", "###.#", "E...#", "#####"], "row 1, col 4", "not covered by an exit" },
        { "exit inside", s => s.Grid = ["#####", "#ooE#", "###.#", "E...#", "#####"], "exit at row 1, col 3", "does not lead out" },
        { "sealed pocket", s => s.Grid = ["#####", "#oo##", "#####", "E...#", "#####"], "row 1, cols 1-2", "sealed off" },
        { "too many balls", s => s.Start = 40, "start", "do not fit" },
        { "no start cells", s => s.Grid = ["#####", "#...#", "###.#", "E...#", "#####"], "start", "no 'o' cells" },
        { "gate against walls", s => { s.Grid = ["#####", "#oo.#", "###.#", "Ea..#", "#####"]; s.Legend["a"] = new LegendEntry { Op = "Mul", Num = 2, Axis = "v" }; }, "gate 'a'", "not inside a channel" },
        { "bound", s => { s.Grid = ["#######", "#oo...#", "#####a#", "#####b#", "#####c#", "#####.#", "E.....#", "#######"]; s.Rows = [null, null, 0.8f, 0.8f, 0.8f, 0.8f, null, null]; s.Start = 4; foreach (var k in "abc") s.Legend[k.ToString()] = new LegendEntry { Op = "Mul", Num = 5 }; }, "gates", "bound B = 864" },
        { "need above bound", s => s.Need = 5, "need", "more than the bound B = 4" },
        { "zero subtract", s => { s.Grid = ["#####", "#oo.#", "###a#", "###.#", "E...#", "#####"]; s.Legend["a"] = new LegendEntry { Op = "Sub", Num = 0 }; }, "gate 'a'", "swallows nothing" },
        { "divide by one", s => { s.Grid = ["#####", "#oo.#", "###a#", "###.#", "E...#", "#####"]; s.Legend["a"] = new LegendEntry { Op = "Div", Num = 1 }; }, "gate 'a'", "divisor 1" },
        { "chain with no room", s => { s.Grid = ["#####", "#oo.#", "#####", "#=C=#", "#...#", "#EEE#"]; s.Legend["C"] = new LegendEntry { Need = 3 }; }, "chain 'C'", "no room above" },
        { "no route", s => s.Reference = [], "reference", "no steps" },
        { "stalled route", s => s.Reference = [new RouteStep(30, 0, 1)], "reference step 1", "speed 0" },
        { "negative hold", s => s.Reference = [new RouteStep(30, 60, -1)], "reference step 1", "hold cannot be negative" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_are_errors_naming_the_level_and_the_place(string fault, Action<LevelSource> spoil, string where, string message)
    {
        // The source is built inside the test, so one case's change does not reach the next.
        var src = Source(Good);
        spoil(src);
        var errors = LevelValidator.Validate(src).Where(i => i.Severity == LevelIssueSeverity.Error).ToList();
        // Place, message and level must match on the same error. Other errors may stand beside it,
        // since one change can break more than one rule.
        Assert.True(errors.Any(e => e.Where.Contains(where) && e.Message.Contains(message) && e.Level == "Tiny"),
            $"{fault}: expected an error at '{where}' saying '{message}', got:\n{string.Join("\n", errors)}");
    }

    public static TheoryData<Action<LevelSource>, string> Warnings() => new()
    {
        { s => { s.Grid = ["#####", "#oo.#", "###a#", "###.#", "E...#", "#####"]; s.Legend["a"] = new LegendEntry { Op = "Div", Num = 3 }; }, "keeps 2 of 3" },
        { s => s.Legend["z"] = new LegendEntry { Op = "Mul", Num = 2 }, "not used" },
        { s => s.Reference = [new RouteStep(270, 60, 0)], "turns 270 degrees" },
        { _ => { }, "less than 1.0" },
        { s => { s.Grid = ["#####", "#oo.#", "###a#", "###.#", "E...#", "#####"]; s.Legend["a"] = new LegendEntry { Op = "Mul", Num = 2 }; }, "straight run 0.8 / 1.05" },
    };

    /// <summary>
    /// The second assertion matters as much as the first: a change that also raised an error would
    /// no longer show that the rule is only a warning. The case that changes nothing shows that the
    /// sound level itself carries a warning about 1.0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Warnings))]
    public void Design_rules_worth_a_second_look_are_warnings(Action<LevelSource> change, string message)
    {
        var src = Source(Good);
        change(src);
        var issues = LevelValidator.Validate(src);
        Assert.Contains(issues, i => i.Severity == LevelIssueSeverity.Warning && i.Message.Contains(message));
        Assert.DoesNotContain(issues, i => i.Severity == LevelIssueSeverity.Error);
    }

    [Fact]
    public void Columns_that_only_cross_take_the_wall_size()
    {
        // Column 4 is crossed by two corridors but carries nothing along it, so it is thin.
        var grid = LevelGrid.Parse(Source("#######", "#oo...#", "#####.#", "E.....#", "#######"));
        // Columns 1 and 2 hold the start cells and column 5 is the shaft, so they get 0.8. Columns
        // 3 and 4 are open only where the corridors in rows 1 and 3 cross them, so they stay at
        // 0.25.
        Assert.Equal([0.25f, 0.8f, 0.8f, 0.25f, 0.25f, 0.8f, 0.25f], grid.ColWidths);
        Assert.Equal([0.25f, 0.8f, 0.25f, 0.8f, 0.25f], grid.RowHeights);
    }

    [Fact]
    public void A_one_cell_exit_widens_its_row_to_the_exit_size()
    {
        // The exit is the single 'E' in row 3, so that row grows from 0.8 to 1.0 while the others
        // keep their size. This also removes the warning the unchanged level gives.
        var src = Source(Good);
        src.Exit = 1.0f;
        var grid = LevelGrid.Parse(src);
        Assert.Equal([0.25f, 0.8f, 0.25f, 1.0f, 0.25f], grid.RowHeights);
        Assert.DoesNotContain(LevelValidator.Validate(grid), i => i.Message.Contains("less than 1.0"));
    }

    [Fact]
    public void Rect_merge_covers_every_marked_cell_once()
    {
        string[] rows = ["##.##", "#####", "#.#.#", "#####"];
        var blocks = RectMerge.Merge(rows.Length, 5, (r, c) => rows[r][c] == '#');
        var covered = new int[rows.Length, 5];
        foreach (var b in blocks)
            for (int r = b.Row; r < b.Row + b.Rows; r++)
            for (int c = b.Col; c < b.Col + b.Cols; c++) covered[r, c]++;
        for (int r = 0; r < rows.Length; r++)
        for (int c = 0; c < 5; c++) Assert.Equal(rows[r][c] == '#' ? 1 : 0, covered[r, c]);
        // Seven is the number of unbroken horizontal runs in the four rows: 2 + 1 + 3 + 1. Merging
        // must do no worse than one block per run.
        Assert.True(blocks.Count <= 7);
    }
}

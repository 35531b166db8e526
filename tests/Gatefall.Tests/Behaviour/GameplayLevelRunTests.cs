using System.Text.Json;
using Gatefall.Gameplay;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Content;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>A hand-made test level played headless through the real loop, input path and rotation control.</summary>
public sealed class GameplayLevelRunTests
{
    // The shipped content with a table whose only row is the test level "Level1" (a box with a door on
    // its right, over a funnel and the bucket), whatever the shipped table lists.
    private static ResourceStore Content() => new(
        new MemoryResourceProvider()
            .Add(LevelTable_LevelDatas.Path + ".json",
                """{ "LevelDatas": [ { "LevelID": 1, "World": "W", "Folder": "Level", "Name": "Level1" } ] }""")
            .Add("Level/Level1.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Support", "Levels", "Level1.json"))),
        new FolderResourceProvider(ResourceStore.DefaultFolder));

    // On the default 540x960 screen the maze centre projects to about (270, 686): a drag down its right
    // side tips the maze clockwise, towards its door. It starts once the loading mask has faded (1 s):
    // a first touch on the mask counts as a touch on the interface and does not start play.
    private static InputScript TipRight() => new InputScript().Drag(80, (430, 720), (430, 600), 40);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Level_one_is_passed_with_a_drag_towards_its_door(int seed)
    {
        var result = LevelRun.Run(new LevelRunOptions { Level = 1, Route = TipRight(), Seed = seed, MaxSeconds = 30, Resources = Content() });
        Assert.Equal(LevelRunResult.Success, result.Verdict);
        Assert.True(result.Bucket >= result.Need, $"bucket {result.Bucket} of {result.Need}");
        Assert.Equal(0, result.Row);
        Assert.True(result.SimSeconds < 30);
    }

    // A route longer than the level takes: after the drag that passes it, it keeps turning the maze and tapping
    // on the bonus pop-up's "no thanks" (270, 285) and the success screen's NEXT (270, 340), until long past the verdict.
    private static InputScript TipRightAndKeepGoing()
    {
        var script = TipRight();
        for (int frame = 150; frame < 1800; frame += 30)
            script.Drag(frame, (430, 720), (430, 600), 10).Click(frame + 15, 270, 285).Click(frame + 22, 270, 340);
        return script;
    }

    [Fact]
    public void A_route_that_goes_on_after_the_level_is_passed_scores_that_level()
    {
        // The long settle gives leftover taps time to close the bonus pop-up and press NEXT, which would start level 2.
        var result = LevelRun.Run(new LevelRunOptions
        {
            Level = 1, Route = TipRightAndKeepGoing(), Seed = 1, MaxSeconds = 30, SettleSeconds = 12f, Resources = Content(),
        });
        Assert.Equal((1, 0, LevelRunResult.Success), (result.Level, result.Row, result.Verdict));
        Assert.True(result.Bucket >= result.Need, $"bucket {result.Bucket} of {result.Need}");
    }

    [Fact]
    public void Without_input_level_one_stays_unfinished()
    {
        var result = LevelRun.Run(new LevelRunOptions { Level = 1, Route = null, Seed = 1, MaxSeconds = 8, Resources = Content() });
        Assert.Equal(LevelRunResult.Unfinished, result.Verdict);
        Assert.Equal(0, result.Bucket);
        Assert.Equal(20, result.PeakBalls);
    }

    [Fact]
    public void A_run_on_a_data_folder_journals_its_start_and_completion_and_advances_the_profile()
    {
        var folder = Directory.CreateTempSubdirectory("gatefall-run-").FullName;
        try
        {
            var result = LevelRun.Run(new LevelRunOptions { Level = 1, Route = TipRight(), Seed = 1, MaxSeconds = 30, Resources = Content(), DataDir = folder });
            Assert.Equal(LevelRunResult.Success, result.Verdict);

            var progression = AnalyticsJournal.ReadAll(folder)
                .Where(e => e is { Kind: AnalyticsEventKind.Progression, Part1: "game", Part2: "level", Part3: "1" })
                .Select(e => e.Status).ToList();
            // The completion is reported by the success sequence, 0.2 s after the verdict.
            Assert.Equal(["Start", "Complete"], progression);
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, DataFolder.PreferencesFileName));
            Assert.Equal(2, store.GetInt("LevelNum"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_outcome_line_is_one_json_object_with_every_field()
    {
        var line = new LevelRunResult(3, 2, LevelRunResult.Fail, 7, 10, 0, 25, 12.3456, 420).ToJson();
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal(3, r.GetProperty("level").GetInt32());
        Assert.Equal(2, r.GetProperty("row").GetInt32());
        Assert.Equal("fail", r.GetProperty("verdict").GetString());
        Assert.Equal(7, r.GetProperty("bucket").GetInt32());
        Assert.Equal(10, r.GetProperty("need").GetInt32());
        Assert.Equal(0, r.GetProperty("stars").GetInt32());
        Assert.Equal(25, r.GetProperty("peakBalls").GetInt32());
        Assert.Equal(12.35, r.GetProperty("simSeconds").GetDouble(), 3);
        Assert.Equal(420, r.GetProperty("wallMs").GetInt64());
        Assert.Equal(["level", "row", "verdict", "bucket", "need", "stars", "peakBalls", "simSeconds", "wallMs"],
            r.EnumerateObject().Select(p => p.Name).ToArray());
    }
}

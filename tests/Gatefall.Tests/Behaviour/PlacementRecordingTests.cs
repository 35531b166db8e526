/*
 * Runs the play command in-process with placement recording on, then checks the exit code and the
 * file left behind. xUnit builds a new instance for each case, so each run gets its own temporary
 * directory for both the game data and the recording, and Dispose removes it. Play supplies the
 * options the runs share, and the tests add the recording ones.
 */
using Gatefall.Desktop.Cli;
using Gatefall.Gameplay;
using Gatefall.Platform.Content;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>`gatefall play --record-placement`, run in-process on a fresh profile.</summary>
public sealed class PlacementRecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-placement-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure; other exceptions still
        // surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private int Play(params string[] args) =>
        CommandLineApp.Build().Parse(["play", "--headless", "--data-dir", Path.Combine(_dir, "data"), "--level", "1", "--max-seconds", "2", .. args]).Invoke();

    [Theory]
    [InlineData("Balls", 10)]
    [InlineData("Maze", -1)]
    public void The_children_of_the_named_object_are_written_as_placement_data_when_the_run_ends(string objectPath, int expected)
    {
        var file = Path.Combine(_dir, "placement.json");
        int exit = Play("--record-placement", file, "--placement-object", objectPath);

        Assert.Equal(1, exit); // no route: the level stays unfinished
        var data = (PhysicPlacementData)ContentJson.Parse(File.ReadAllText(file), typeof(PhysicPlacementData), "Placement/L01.json");
        // Position and rotation are parallel lists, so their lengths must agree.
        Assert.Equal(data.PosList.Count, data.EulerList.Count);
        // An expected count of -1 means the number is not pinned: Balls must give exactly 10
        // entries, Maze only more than 3.
        if (expected >= 0) Assert.Equal(expected, data.PosList.Count);
        else Assert.True(data.PosList.Count > 3, "the maze's walls, plates and exits");
        // The start balls have settled in the maze above the bucket, not fallen out of it.
        if (objectPath == "Balls") Assert.All(data.PosList, p => Assert.InRange(p.Y, 3f, 11f));
    }

    [Fact]
    public void An_object_the_level_does_not_have_is_reported_and_no_file_is_written()
    {
        var file = Path.Combine(_dir, "none.json");
        // Exit code 2 tells a missing object apart from the 1 of an unfinished level.
        Assert.Equal(2, Play("--record-placement", file, "--placement-object", "Nope"));
        Assert.False(File.Exists(file));

        // What the command prints then.
        Assert.False(new PlacementRecording("Nope").TryWrite(file, out var error));
        Assert.Equal("--record-placement: the level has no object 'Nope'; nothing was recorded.", error);
    }
}

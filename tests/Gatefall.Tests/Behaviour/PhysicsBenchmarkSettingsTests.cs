using Gatefall.Desktop.Bench;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;

namespace Gatefall.Tests.Behaviour;

/// <summary>`bench physics --iterations game` solves with the iterations the game scene carries, not the class
/// defaults, so a scene that tunes them is benched as it plays.</summary>
public sealed class PhysicsBenchmarkSettingsTests
{
    private static ResourceStore Scene(string components) => new(new MemoryResourceProvider()
        .Add("Scenes/Main.json", $$"""{ "children": [ { "name": "Game", "children": [ { "name": "Physics", "components": [ {{components}} ] } ] } ] }"""));

    public static TheoryData<string, int, (int, int), (int, int)> Scenes => new()
    {
        // Iterations left out of the file keep the class defaults.
        { """{ "type": "PhysicsSettings", "substeps": 2 }""", 1000, (6, 4), (4, 2) },
        { """{ "type": "PhysicsSettings", "solverIterations": 9, "relaxationIterations": 5, "pileFromBodies": 300, "pileSolverIterations": 3, "pileRelaxationIterations": 1 }""", 300, (9, 5), (3, 1) },
        // A scene that never switches to the pile's iterations.
        { """{ "type": "PhysicsSettings", "solverIterations": 7, "pileFromBodies": 0 }""", 5000, (7, 4), (7, 4) },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_bench_reads_the_iterations_the_game_scene_sets(string components, int pile, (int, int) few, (int, int) many)
    {
        using var rt = new Runtime(new ManualClock());
        var settings = PhysicsBenchmark.GameSettings(Scene(components));
        Assert.Equal(few, settings.IterationsFor(pile - 1));
        Assert.Equal(many, settings.IterationsFor(pile));
    }

    [Fact]
    public void A_game_scene_without_physics_settings_is_an_error_not_the_defaults()
    {
        using var rt = new Runtime(new ManualClock());
        var e = Assert.Throws<ContentException>(() => PhysicsBenchmark.GameSettings(Scene("""{ "type": "AudioSource" }""")));
        Assert.Contains("PhysicsSettings", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_game_scene_has_the_settings_the_bench_reads()
    {
        // The shipped scene loads on its own, without the game's boot, and carries the pile switch the bench notes.
        using var rt = new Runtime(new ManualClock());
        var shipped = PhysicsBenchmark.GameSettings(ResourceStore.CreateDefault());
        Assert.True(shipped.pileFromBodies > 0, "the shipped scene switches a large pile to fewer iterations");
    }
}

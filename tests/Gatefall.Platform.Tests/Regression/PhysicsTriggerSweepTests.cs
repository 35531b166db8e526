using System.Numerics;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>The trigger pass tests each ball only against the triggers its reach meets; it must deliver the very
/// hooks, in the very order, that testing every ball against every trigger gives.</summary>
public sealed class PhysicsTriggerSweepTests
{
    private const int Balls = 160, Steps = 120;

    private sealed class Log : Platform.Behaviour
    {
        [NonSerialized] public List<string> Entries = null!;
        protected internal override void OnTriggerEnter(Collider other) => Entries.Add($"{Name}+{other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Entries.Add($"{Name}={other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Entries.Add($"{Name}-{other.Name}");
    }

    /// <summary>Puts its ball back at the start every 30 steps: a teleport, across the thin gate in its way.</summary>
    private sealed class Jumper : Platform.Behaviour
    {
        private int _step;
        protected internal override void FixedUpdate()
        {
            if (++_step % 30 == 0) Transform.Position = new Vector3(-1.5f, 3.8f, 0f);
        }
    }

    private static List<string> Run(bool sweep)
    {
        using var f = new PhysicsMazeFixture(Balls, threads: 1);
        var s = f.Scene;
        var log = new List<string>();
        void Listen(Collider c) => c.GameObject.AddComponent<Log>().Entries = log;
        // Gates turning with the maze: thin slabs across the pile, a tilted bar, a wide box over a third of it.
        for (int i = 0; i < 6; i++) Listen(s.Box(new Vector3(-1.6f + 0.62f * i, -1.5f + 0.15f * i, 0f), new Vector3(0.04f, 0.5f, 0.5f), trigger: true, name: $"Slab{i}", parent: f.Maze.Transform));
        Listen(s.Box(new Vector3(0.8f, -1f, 0f), new Vector3(1.4f, 0.05f, 0.5f), trigger: true, name: "Bar", parent: f.Maze.Transform, angleZ: 0.7f));
        Listen(s.Box(new Vector3(-1.2f, -1.2f, 0f), new Vector3(1.6f, 1.6f, 0.5f), trigger: true, name: "Wide", parent: f.Maze.Transform));
        // A sphere trigger, and a trigger sphere carried by one of the balls (it hears the balls it meets).
        var round = new GameObject("Round");
        round.Transform.SetParent(f.Maze.Transform, false);
        round.Transform.LocalPosition = new Vector3(1.1f, -1.3f, 0f);
        var sc = round.AddComponent<SphereCollider>();
        sc.radius = 0.35f;
        sc.isTrigger = true;
        Listen(sc);
        var carrier = new GameObject("Aura");
        carrier.Transform.SetParent(f.Balls[40].Transform, false);
        var aura = carrier.AddComponent<SphereCollider>();
        aura.radius = 1.5f; // 0.3 around the ball, in the ball's scale
        aura.isTrigger = true;
        Listen(aura);
        // Outside the maze: a fast ball through a thin gate within a step, and a ball teleported across another.
        Listen(s.Box(new Vector3(0f, 3f, 0f), new Vector3(0.04f, 0.6f, 0.6f), trigger: true, name: "Thin"));
        s.Ball(new Vector3(-4f, 3f, 0f), gravity: false, name: "Fast").velocity = new Vector3(60f, 0f, 0f);
        Listen(s.Box(new Vector3(-1.5f, 3.5f, 0f), new Vector3(1f, 0.04f, 0.6f), trigger: true, name: "Ledge"));
        s.Ball(new Vector3(-1.5f, 3.8f, 0f), gravity: true, name: "Jumper").GameObject.AddComponent<Jumper>();
        s.World.TriggerSweep = sweep;
        for (int i = 0; i < Steps; i++)
        {
            log.Add($"step {i}");
            s.Steps(1);
        }
        return log;
    }

    [Fact]
    public void Sweep_gives_the_hooks_of_testing_every_ball_against_every_trigger()
    {
        var every = Run(sweep: false);
        var sweep = Run(sweep: true);
        // The run compared is busy: many pairs begin and end, at many triggers, several in one step.
        Assert.InRange(every.Count(e => e.Contains('+', StringComparison.Ordinal)), 300, int.MaxValue);
        Assert.InRange(every.Count(e => e.Contains('-', StringComparison.Ordinal)), 200, int.MaxValue);
        foreach (var name in new[] { "Slab0", "Slab5", "Bar", "Wide", "Round", "Aura", "Thin", "Ledge" })
            Assert.Contains(every, e => e.StartsWith(name + "+", StringComparison.Ordinal));
        Assert.Contains(every, e => e == "Thin+Fast");
        Assert.Equal(every, sweep);
    }
}

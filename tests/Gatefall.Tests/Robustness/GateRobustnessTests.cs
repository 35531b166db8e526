/*
 * Boots small levels in a test harness, drops balls on a gate or chain and takes an object away
 * halfway through. Each test first runs until the work has visibly begun, then removes the gate or
 * ball, runs on and checks what remains.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Tests.Support;
using static Gatefall.Tests.Support.GateLevels;

namespace Gatefall.Tests.Robustness;

/// <summary>Gates and chains whose objects go away in the middle of their work.</summary>
public sealed class GateRobustnessTests
{
    private const float GateY = 40f;

    [Fact]
    public void A_gate_removed_during_its_copies_stops_making_them()
    {
        using var h = Boot(Level(1, Gate("G", "Mul", 5, 1, 0, GateY)));
        var gate = GateAt(h, "G");
        Spawn(h, new Vector3(0, GateY + 1, 0));
        // Three balls out of a Mul 5 gate mean that copying has begun and is not finished, so the
        // removal lands in the middle.
        Assert.True(h.RunUntil(() => BallsInPlay(h).Count >= 3, 1f));

        GameObject.Destroy(gate.Transform.Parent!.GameObject);
        int atRemoval = BallsInPlay(h).Count;
        h.RunSeconds(0.5f);

        Assert.InRange(BallsInPlay(h).Count, atRemoval, atRemoval + 1); // at most the copy of the removal frame
    }

    [Fact]
    public void Copies_go_on_from_the_memory_of_a_ball_that_is_gone()
    {
        using var h = Boot(Level(1, Gate("G", "Mul", 3, 9, 0, GateY)));
        var ball = Spawn(h, new Vector3(0, GateY + 1, 0));
        Assert.True(h.RunUntil(() => BallsInPlay(h).Count == 2, 1f));

        GameObject.Destroy(ball.GameObject);
        h.RunSeconds(0.5f);

        var copies = BallsInPlay(h);
        Assert.Equal(3, copies.Count);
        // The 9 given to the gate must be on each ball, including those made after the first ball
        // was destroyed.
        Assert.All(copies, c => Assert.Equal([9], c.mathtris));
    }

    /// <summary>
    /// The trigger is 2 wide around x = 0, so balls at -0.5 and 0.5 both lie inside, and without
    /// gravity they stay there. Two balls against a NeedCount of 3 leave the chain waiting.
    /// </summary>
    [Fact]
    public void A_ball_parked_while_on_a_chain_platform_leaves_its_count()
    {
        const string chain = """
            { "name": "Chain", "pos": [0, 40, 0], "children": [
                { "name": "Trigger", "components": [
                  { "type": "BoxCollider", "isTrigger": true, "size": [2, 1, 1] },
                  { "type": "ChainMan", "Chain": { "ref": ".." }, "NeedCount": 3, "text": { "ref": "../Label" } } ] },
                { "name": "Label", "components": [ { "type": "WorldLabel", "fontMaterial": "Materials/B" } ] } ] }
            """;
        using var h = Boot(Level(1, chain));
        var man = h.Level.Transform.Find("Chain")!.Find("Trigger")!.GameObject.GetComponent<ChainMan>()!;
        var a = Spawn(h, new Vector3(-0.5f, GateY, 0), gravity: false);
        var b = Spawn(h, new Vector3(0.5f, GateY, 0), gravity: false);
        h.Frames(2);
        Assert.Equal("2/3", man.text!.Text);

        a.Park();
        h.Frames(2);

        Assert.Equal("1/3", man.text.Text);
        // The parked ball is back to mass 1, while the one still on the platform keeps the loaded
        // mass.
        Assert.Equal(1f, a.rigi!.mass);
        Assert.Equal(ChainMan.LoadedMass, b.rigi!.mass);
    }
}

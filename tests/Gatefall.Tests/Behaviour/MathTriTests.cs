/*
 * Drops balls through math gates in a booted level and checks what each kind of gate does to them.
 * Level and Gate describe the level, Boot starts it in a GameHarness, Spawn adds a ball, and the
 * test then advances frames or simulated seconds before looking at the balls in play, the gate's
 * label and the pool. A gate writes its tag into a ball's mathtris, and a ball that already holds
 * the tag is not multiplied by it again. Removed balls are parked in the pool rather than
 * destroyed, so tests look at ActiveSelf and the parent.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Audio;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;
using static Gatefall.Tests.Support.GateLevels;

namespace Gatefall.Tests.Behaviour;

/// <summary>Math gates in a small level: gates high above the ground, balls dropped through them.</summary>
public sealed class MathTriTests
{
    private const float GateY = 40f;

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void A_multiplying_gate_takes_its_colour_from_its_count_and_reads_the_factor_a_ball_leaves_with(int num, int material)
    {
        // Counts 3 to 6 map to materials 0 to 3, and counts outside that range fall back to 2. The
        // label shows one more than the count, since the original ball leaves along with its
        // copies.
        using var h = Boot(Level(1, Gate("G", "Mul", num, 1, 0, GateY)));
        var gate = GateAt(h, "G");

        Assert.Same(gate.Muls[material], gate.mesh!.SharedMaterial);
        Assert.Equal("X" + (num + 1), gate.text!.Text);
    }

    [Theory]
    [InlineData("Sub", 5, "-5")]
    [InlineData("Div", 2, "/2")]
    [InlineData("Add", 1, "/2")]
    public void Subtracting_gates_read_minus_count_and_the_others_keep_their_template_label(string sign, int num, string label)
    {
        // The template label is "/2" in all three cases. The Add row shows that it is kept, and
        // the Sub row that it is overwritten.
        using var h = Boot(Level(1, Gate("G", sign, num, 1, 0, GateY, label: "/2")));

        Assert.Equal(label, GateAt(h, "G").text!.Text);
    }

    [Fact]
    public void One_ball_through_a_gate_of_3_copies_leaves_as_four_as_its_X4_label_says_and_the_hud_rises_at_each_copy()
    {
        using var h = Boot(Level(1, Gate("G", "Mul", 3, 5, 0, GateY)));
        var hud = AddHud();
        h.Frames(1);
        Assert.Equal("X4", GateAt(h, "G").text!.Text);
        var first = Spawn(h, new Vector3(0, GateY + 1, 0));
        var shown = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            h.Frames(1);
            // Records a value only when it differs from the last one, so the list holds each step
            // of the HUD and not one entry per frame. Empty text, before the HUD has written
            // anything, is skipped.
            if (hud.Score!.text is { Length: > 0 } t && (shown.Count == 0 || shown[^1] != int.Parse(t))) shown.Add(int.Parse(t));
        }

        // The HUD counts every child of the ball container, the level's marker included.
        Assert.Equal([3, 4, 5], shown);
        var balls = BallsInPlay(h);
        Assert.Equal(4, balls.Count);
        Assert.All(balls, b => Assert.Equal([5], b.mathtris));
        // Distinct compares the lists by reference. Four distinct lists mean no copy shares its
        // tags with another ball, so a later gate marking one does not mark the rest.
        Assert.Equal(4, balls.Select(b => b.mathtris).Distinct().Count());
        // Copies carry the pool's key as their name, and the ball that entered keeps its own.
        Assert.All(balls.Where(b => b != first), b => Assert.Equal(MathTri.PoolKey, b.Name));
    }

    [Fact]
    public void Copies_are_not_multiplied_again_by_their_own_gate_but_are_by_another()
    {
        using var h = Boot(Level(1, Gate("G", "Mul", 3, 1, 0, GateY), Gate("Other", "Mul", 2, 2, 10, GateY)));
        Spawn(h, new Vector3(0, GateY + 1, 0));
        h.RunSeconds(0.8f);
        Assert.Equal(4, BallsInPlay(h).Count);

        // All four balls already hold tag 1, so a second pass through the same gate must leave the
        // number at 4. The mass of 20 is a marker: its return to 1 proves that the balls did enter
        // the gate.
        DropAllAbove(h, 0f, heavy: true);
        h.RunSeconds(0.8f);
        var again = BallsInPlay(h);
        Assert.Equal(4, again.Count);
        // Every entry sets the mass to 1, also for balls the gate ignores.
        Assert.All(again, b => Assert.Equal(1f, b.rigi!.mass));

        DropAllAbove(h, 10f, heavy: false);
        h.RunSeconds(0.8f);
        // The other gate has tag 2 and makes two copies of each ball, so 4 balls become 12.
        Assert.Equal(12, BallsInPlay(h).Count);
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(8, 9)]
    public void Gates_that_share_a_tag_act_as_one(int secondTag, int expected)
    {
        // The second gate lies 3 below the first and is wider, to catch the copies as well. The
        // first gate turns one ball into 3; a second gate with the same tag 7 leaves them at 3,
        // while tag 8 makes 3 times 3, or 9.
        using var h = Boot(Level(1, Gate("A", "Mul", 2, 7, 0, GateY), Gate("B", "Mul", 2, secondTag, 0, GateY - 3, width: 4)));
        Spawn(h, new Vector3(0, GateY + 1, 0));

        h.RunSeconds(1.6f);

        Assert.Equal(expected, BallsInPlay(h).Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_leave_through_the_side_opposite_to_the_one_the_ball_came_from(bool fromAbove)
    {
        using var h = Boot(Level(1, Gate("G", "Mul", 1, 1, 0, GateY)));
        var ball = Spawn(h, new Vector3(0, fromAbove ? GateY + 0.6f : GateY - 0.6f, 0));
        // A ball starting below needs upward speed to reach the gate against gravity.
        if (!fromAbove) ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 5, 0);

        Assert.True(h.RunUntil(() => BallsInPlay(h).Count == 2, 1f));
        h.Frames(2);

        var copy = BallsInPlay(h).Single(b => b != ball);
        Assert.Equal(fromAbove ? -1 : 1, Math.Sign(copy.rigi!.velocity.Y));
    }

    [Fact]
    public void A_parked_copy_is_reused_before_a_new_one_is_made_and_is_armed_again()
    {
        using var h = Boot(Level(1, Gate("G", "Mul", 1, 4, 0, GateY)));
        // Placed 5 to the side and without gravity, so it never meets the gate before it is
        // parked.
        var parked = Spawn(h, new Vector3(5, GateY, 0), gravity: false);
        h.Frames(1);
        // Leaves the ball in a used state: a foreign tag, both flags off and the mesh hidden.
        // Reuse has to undo all of this.
        parked.mathtris.Add(99);
        parked.isfirst = false;
        parked.IS = false;
        parked.mesh!.Enabled = false;
        parked.Park();
        var entering = Spawn(h, new Vector3(0, GateY + 1, 0));

        Assert.True(h.RunUntil(() => parked.GameObject.ActiveSelf, 1f));

        Assert.Same(h.Level.ballPar, parked.Transform.Parent);
        // Tag 99 is gone and only this gate's tag is present, so the list was cleared before being
        // marked.
        Assert.Equal([4], parked.mathtris);
        Assert.True(parked.isfirst);
        Assert.True(parked.IS);
        Assert.True(parked.mesh.Enabled);
        // The pool is empty again, which shows that the copy came from it and was not newly made.
        Assert.Equal(0, DuiXiangChi.Instance.CountOf(MathTri.PoolKey));
        Assert.Equal(2, BallsInPlay(h).Count);
        Assert.Contains(entering, BallsInPlay(h));
    }

    [Fact]
    public void Minus_two_swallows_the_next_two_balls_then_the_whole_gate_vanishes()
    {
        using var h = Boot(Level(1, Gate("G", "Sub", 2, 1, 0, GateY)));
        var hud = AddHud();
        var gate = GateAt(h, "G");
        var root = gate.Transform.Parent!.GameObject;
        // Spaced one unit apart in height, so the balls reach the gate one after another in list
        // order.
        var balls = Enumerable.Range(0, 4).Select(i => Spawn(h, new Vector3(0, GateY + 1 + i, 0))).ToList();

        Assert.True(h.RunUntil(() => !balls[0].GameObject.ActiveSelf, 2f));
        Assert.Equal("-1", gate.text!.Text);
        // The count itself goes down with the label, from 2 to 1, and the gate remains until it is
        // used up.
        Assert.Equal(1, gate.num);
        Assert.Same(h.Controller.DuiXiang, balls[0].Transform.Parent);
        Assert.Equal("4", hud.Score!.text); // three balls and the marker
        Assert.True(root.IsLive);

        // The second ball brings the count to zero, and the gate's parent object goes, not just
        // the trigger. The third and fourth balls then fall freely.
        Assert.True(h.RunUntil(() => !root.IsLive, 2f));
        Assert.False(balls[1].GameObject.ActiveSelf);
        h.RunSeconds(1f);

        Assert.True(balls[2].GameObject.ActiveSelf);
        Assert.True(balls[3].GameObject.ActiveSelf);
        Assert.True(balls[3].Transform.Position.Y < GateY - 1);
        // Only the two swallowed balls are in the pool.
        Assert.Equal(2, DuiXiangChi.Instance.CountOf(MathTri.PoolKey));
    }

    [Fact]
    public void Each_swallowed_ball_shows_the_effect_rising_a_third_of_a_unit_before_it_goes()
    {
        using var h = Boot(Level(1, Gate("G", "Sub", 5, 1, 0, GateY)));
        var label = GateAt(h, "G").text!.Transform;
        var ball = Spawn(h, new Vector3(0, GateY + 1, 0));
        // The effect is attached to the label as its child, so the child count tells when it
        // appears.
        Assert.True(h.RunUntil(() => label.ChildCount == 1, 2f));
        var effect = label.GetChild(0);
        var start = effect.Position;
        Assert.InRange(start.Y, GateY, GateY + 0.5f); // the ball's box point nearest the gate, just above it

        // The two waits bracket the effect's end: after 0.48 seconds it is still there and has
        // risen about a third of a unit, and 0.06 seconds later it is gone.
        h.RunSeconds(0.48f);
        Assert.Equal(start.Y + 1f / 3f, effect.Position.Y, 0.03f);
        h.RunSeconds(0.06f);

        Assert.False(effect.GameObject.IsLive);
        Assert.Equal("-4", GateAt(h, "G").text!.Text);
    }

    [Fact]
    public void A_subtracting_gate_at_zero_lets_balls_pass()
    {
        using var h = Boot(Level(1, Gate("G", "Sub", 0, 1, 0, GateY)));
        var ball = Spawn(h, new Vector3(0, GateY + 1, 0));

        h.RunSeconds(1f);

        Assert.True(ball.GameObject.ActiveSelf);
        Assert.True(ball.Transform.Position.Y < GateY - 1);
        Assert.True(GateAt(h, "G").IsLive);
    }

    /// <summary>
    /// Columns are the divisor, the number of balls dropped, and the zero-based indices removed.
    /// With divisor 2 the second and fourth balls go, which are indices 1 and 3. Divisor 0 removes
    /// none.
    /// </summary>
    public static TheoryData<int, int, int[]> Divisions => new()
    {
        { 2, 4, [1, 3] },
        { 3, 6, [2, 5] },
        { 0, 3, [] },
    };

    [Theory]
    [MemberData(nameof(Divisions))]
    public void A_dividing_gate_removes_every_nth_ball_counted_from_its_creation(int num, int count, int[] removed)
    {
        using var h = Boot(Level(1, Gate("G", "Div", num, 1, 0, GateY)));
        var balls = Enumerable.Range(0, count).Select(i => Spawn(h, new Vector3(0, GateY + 1 + i, 0))).ToList();

        h.RunSeconds(1.6f);

        var gone = balls.Select((b, i) => (b, i)).Where(p => !p.b.GameObject.ActiveSelf).Select(p => p.i).ToArray();
        Assert.Equal(removed, gone);
        // Every ball is counted, including removed ones and those met with divisor 0, and the
        // count is not reset after a removal.
        Assert.Equal(count, GateAt(h, "G").divCount);
        Assert.All(removed, i => Assert.Same(h.Controller.DuiXiang, balls[i].Transform.Parent));
    }

    [Fact]
    public void An_add_gate_records_its_tag_and_plays_the_gate_sound_and_changes_nothing_else()
    {
        using var h = Boot(Level(1, Gate("G", "Add", 3, 6, 0, GateY, label: "+")));
        var clip = AudioClip.CreateSilent("gate", 0.2f);
        h.Controller.clips = [clip];
        var ball = Spawn(h, new Vector3(0, GateY + 1, 0));

        h.RunSeconds(1f);

        Assert.Equal([6], ball.mathtris);
        // The controller has this one clip only, so finding it on the source means the gate played
        // from that list.
        Assert.Same(clip, h.Controller.Source!.Clip);
        Assert.Single(BallsInPlay(h));
        Assert.Equal("+", GateAt(h, "G").text!.Text);
        Assert.Equal(3, GateAt(h, "G").num);
    }

    // Moves every ball in play to a row above the gate at x and lets it fall again.
    private static void DropAllAbove(GameHarness h, float x, bool heavy)
    {
        var balls = BallsInPlay(h);
        for (int i = 0; i < balls.Count; i++)
        {
            var body = balls[i].rigi!;
            // Cleared so that the speed of the previous fall does not carry over into the new
            // drop.
            body.velocity = Vector3.Zero;
            // Balls are set 0.4 apart starting 0.6 left of the gate: four of them stand at -0.6,
            // -0.2, 0.2 and 0.6 around x, centred on it. More balls would extend the row to the
            // right only.
            body.position = new Vector3(x - 0.6f + 0.4f * i, GateY + 1.5f, 0);
            if (heavy) body.mass = 20f;
        }
    }
}

/*
 * Checks which trigger hooks fire, on which object, in which step and in what order. Recorder
 * components write each hook into a log shared by the objects of a test; the log is read after a
 * step and compared with the expected text. Scenarios alter the scene either between steps or from
 * inside a hook through OnEvent, which covers objects that are parked, destroyed, created or
 * resized while overlaps are being reported. The balls used here have a radius of 0.1, which
 * decides when an overlap starts and ends.
 */
using System.Numerics;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class PhysicsTriggerTests
{
    private sealed class Recorder : Platform.Behaviour
    {
        [NonSerialized] public List<string> Log = new();
        [NonSerialized] public Action<string, Collider>? OnEvent;

        /// <summary>
        /// Logs before calling OnEvent, so whatever the callback sets off is written after the hook
        /// that caused it.
        /// </summary>
        private void Record(string kind, Collider other)
        {
            Log.Add($"{Name}:{kind}({other.Name})");
            OnEvent?.Invoke(kind, other);
        }

        protected internal override void OnTriggerEnter(Collider other) => Record("Enter", other);
        protected internal override void OnTriggerStay(Collider other) => Record("Stay", other);
        protected internal override void OnTriggerExit(Collider other) => Record("Exit", other);
    }

    /// <summary>
    /// Turns its object by 1.8 degrees per step. Half a turn carries one arm of a long box past a
    /// ball above it once; a full turn would bring the other arm round as well.
    /// </summary>
    private sealed class Spinner : Platform.Behaviour
    {
        private float _angle;
        protected internal override void FixedUpdate()
        {
            _angle += MathF.PI / 100f; // half a turn in 100 steps
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle);
        }
    }

    /// <summary>
    /// When both sides hear an event, the trigger's hook runs before the ball's, and these strings
    /// fix that order.
    /// </summary>
    private const string BothEnter = "T:Enter(Ball) Ball:Enter(T)";
    private const string BothStay = "T:Stay(Ball) Ball:Stay(T)";
    private const string BothExit = "T:Exit(Ball) Ball:Exit(T)";

    /// <summary>
    /// Each string is one distinct step, with the hooks of that step joined by spaces. Where one
    /// side has been deactivated or destroyed, only the other side hears the exit. In the parked
    /// case the ball is gone before its own Enter, so the trigger's Enter and Exit share a step.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "slow pass", [BothEnter, BothStay, BothExit] },
        { "fast pass through a thin trigger", [BothEnter, BothExit] },
        { "rotating trigger sweeps over a resting ball", [BothEnter, BothStay, BothExit] },
        { "ball deactivated inside", [BothEnter, BothStay, "T:Exit(Ball)"] },
        { "ball destroyed inside", [BothEnter, BothStay, "T:Exit(Ball)"] },
        { "trigger deactivated inside", [BothEnter, BothStay, "Ball:Exit(T)"] },
        { "ball parked by the trigger's enter hook", ["T:Enter(Ball) T:Exit(Ball)"] },
        { "copy made by the enter hook enters next step", ["T:Enter(Ball) Ball:Enter(T)", "T:Stay(Ball) Ball:Stay(T) T:Enter(Copy) Copy:Enter(T)", "T:Stay(Ball) Ball:Stay(T) T:Stay(Copy) Copy:Stay(T)"] },
        { "trigger resized over a resting ball", [BothEnter, BothStay] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Trigger_hooks_follow_the_overlap(string scenario, string[] expected)
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        bool thin = scenario.StartsWith("fast", StringComparison.Ordinal);
        var trigger = s.Box(Vector3.Zero, thin ? new Vector3(0.04f, 1, 1) : new Vector3(1, 1, 1), trigger: true, name: "T");
        var ball = s.Ball(new Vector3(-1.5f, 0, 0), gravity: false);
        var tRec = trigger.GameObject.AddComponent<Recorder>();
        var bRec = ball.GameObject.AddComponent<Recorder>();
        tRec.Log = bRec.Log = log;
        // 0.04 per step. The ball overlaps the trigger while its centre is between -0.6 and 0.6,
        // roughly steps 23 to 52, so 120 steps cover the whole pass.
        ball.velocity = new Vector3(2, 0, 0);
        int steps = 120;
        Action<int>? afterStep = null;

        switch (scenario)
        {
            case "fast pass through a thin trigger":
                ball.Transform.Position = new Vector3(-2.5f, 0, 0);
                ball.velocity = new Vector3(50, 0, 0); // one unit per step: -1.5, -0.5, 0.5: never overlapping at a step's end
                steps = 5;
                break;
            case "rotating trigger sweeps over a resting ball":
                // The arm is 1 unit long each way, so it reaches the ball at height 0.8 when it
                // stands about upright, near step 50.
                trigger.size = new Vector3(2, 0.1f, 1);
                trigger.GameObject.AddComponent<Spinner>();
                ball.Transform.Position = new Vector3(0, 0.8f, 0);
                ball.velocity = Vector3.Zero;
                steps = 100;
                break;
            case "ball deactivated inside":
                // Runs after 46 steps, with the ball at -1.5 + 46 * 0.04 = 0.34, still well
                // inside.
                afterStep = i => { if (i == 45) ball.GameObject.SetActive(false); };
                break;
            case "ball destroyed inside":
                afterStep = i => { if (i == 45) GameObject.Destroy(ball.GameObject); };
                break;
            case "trigger deactivated inside":
                afterStep = i => { if (i == 45) trigger.GameObject.SetActive(false); };
                break;
            case "ball parked by the trigger's enter hook":
                var pool = new GameObject("Pool");
                tRec.OnEvent = (kind, other) =>
                {
                    if (kind != "Enter") return;
                    // Reparents and deactivates the ball while the step's hooks are still being
                    // delivered, as a pool would on collecting an object.
                    other.Transform.SetParent(pool.Transform);
                    other.GameObject.SetActive(false);
                };
                break;
            case "copy made by the enter hook enters next step":
                steps = 3;
                // Starts inside the trigger and drifts only 0.002 per step, so the ball enters in
                // the first step and stays for the whole run.
                ball.Transform.Position = new Vector3(-0.3f, 0, 0);
                ball.velocity = new Vector3(0.1f, 0, 0);
                tRec.OnEvent = (kind, other) =>
                {
                    // The name check keeps the copy's own Enter from making a further copy in the
                    // next step.
                    if (kind != "Enter" || other.Name != "Ball") return;
                    var copy = s.Ball(Vector3.Zero, gravity: false, name: "Copy");
                    copy.GameObject.AddComponent<Recorder>().Log = log;
                };
                break;
            case "trigger resized over a resting ball":
                // The trigger ends at x = 0.1 and the ball begins at 0.5, so nothing is logged
                // until the resize after the third step stretches the trigger to x = 1.
                trigger.size = new Vector3(0.2f, 0.2f, 0.2f);
                ball.Transform.Position = new Vector3(0.6f, 0, 0);
                ball.velocity = Vector3.Zero;
                steps = 6;
                afterStep = i => { if (i == 2) trigger.size = new Vector3(2, 0.2f, 0.2f); };
                break;
        }

        var perStep = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            // Leaves each entry with the hooks of one step. Anything logged directly by the
            // previous afterStep would be wiped here, so the expected exits have to arrive during
            // the following step.
            log.Clear();
            s.Steps(1);
            perStep.Add(string.Join(' ', log));
            afterStep?.Invoke(i);
        }
        // Flush a pending exit after a change made between steps.
        log.Clear();
        s.Steps(1);
        perStep.Add(string.Join(' ', log));

        Assert.Equal(expected, Condense(perStep));
    }

    /// <summary>Drops quiet steps and runs of identical steps, leaving the sequence of distinct moments.</summary>
    private static string[] Condense(List<string> steps)
    {
        var result = new List<string>();
        foreach (var st in steps)
            if (st.Length > 0 && (result.Count == 0 || result[^1] != st)) result.Add(st);
        return result.ToArray();
    }

    [Fact]
    public void Hooks_reach_the_body_object_when_the_collider_sits_on_a_child()
    {
        using var s = new PhysicsScene();
        var trigger = s.Box(Vector3.Zero, Vector3.One, trigger: true, name: "T");
        var root = new GameObject("Body");
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var child = new GameObject("Shell");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<SphereCollider>().radius = 0.1f;
        var log = new List<string>();
        root.AddComponent<Recorder>().Log = log;
        trigger.GameObject.AddComponent<Recorder>().Log = log;

        s.Steps(1);

        // The event names the collider's own object, Shell, but is received by the object holding
        // the Rigidbody, Body.
        Assert.Equal(["T:Enter(Shell)", "Body:Enter(T)"], log);
    }

    [Fact]
    public void Chain_style_counter_stays_right_when_balls_on_it_are_parked()
    {
        using var s = new PhysicsScene();
        var platform = s.Box(Vector3.Zero, new Vector3(4, 1, 1), trigger: true, name: "T");
        int count = 0;
        var rec = platform.GameObject.AddComponent<Recorder>();
        rec.OnEvent = (kind, other) =>
        {
            count += kind == "Enter" ? 1 : kind == "Exit" ? -1 : 0;
            // As the chain platform does: light while on it, back to 1 on the way out, even for a ball that is gone.
            if (kind != "Stay") other.attachedRigidbody!.mass = kind == "Enter" ? 0.01f : 1f;
        };
        // Centres run from -1.5 to 0.9 in steps of 0.6, all within the platform's half width of 2
        // and too far apart to touch one another.
        var balls = Enumerable.Range(0, 5).Select(i => s.Ball(new Vector3(-1.5f + i * 0.6f, 0, 0), gravity: false)).ToArray();
        s.Steps(2);
        Assert.Equal(5, count);

        balls[1].GameObject.SetActive(false);
        GameObject.Destroy(balls[3].GameObject);
        s.Steps(2);
        Assert.Equal(3, count);
        // The parked ball got its mass back through the Exit hook, while ball 2, still on the
        // platform, keeps the light one.
        Assert.Equal(1f, balls[1].mass);
        Assert.Equal(0.01f, balls[2].mass);

        balls[1].GameObject.SetActive(true);
        // Coming back inside the trigger counts as a new Enter, which raises the count from 3 to
        // 4.
        s.Steps(2);
        Assert.Equal(4, count);
    }

    /// <summary>Balls created out of their order along x, some inside a wide trigger, one just touching its edge,
    /// some far off, and one crossing a thin trigger within a step: each trigger hears exactly the balls near it,
    /// in the order the balls were made.</summary>
    [Theory]
    [InlineData(new[] { 1.9f, -1.9f, 0.4f, -0.6f, 1.2f }, "T:Enter(B0) T:Enter(B1) T:Enter(B2) T:Enter(B3) T:Enter(B4)")]
    [InlineData(new[] { 9f, 0f, -9f, 2.08f, -30f }, "T:Enter(B1) T:Enter(B3)")] // B3's edge reaches 0.02 into the trigger
    [InlineData(new[] { 2.2f, -2.2f }, "")]                                     // 0.1 clear of either side
    public void Each_trigger_hears_the_balls_near_it_in_the_order_they_were_made(float[] xs, string firstStep)
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        s.Box(Vector3.Zero, new Vector3(4, 1, 1), trigger: true, name: "T").GameObject.AddComponent<Recorder>().Log = log;
        s.Box(new Vector3(20, 0, 0), new Vector3(0.04f, 1, 1), trigger: true, name: "Thin").GameObject.AddComponent<Recorder>().Log = log;
        for (int i = 0; i < xs.Length; i++) s.Ball(new Vector3(xs[i], 0, 0), gravity: false, name: $"B{i}");
        // Passes the thin trigger between two step ends (19.5 -> 20.5) while the others rest.
        var fast = s.Ball(new Vector3(18.5f, 0, 0), gravity: false, name: "Fast");
        // One unit per step: the ball ends the first step at 19.5, crosses the thin trigger in the
        // second and is beyond it in the third.
        fast.velocity = new Vector3(50, 0, 0);

        var steps = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            log.Clear();
            s.Steps(1);
            steps.Add(string.Join(' ', log.Where(e => e.StartsWith('T'))));
        }

        Assert.Equal(firstStep, steps[0]);
        // Pairs from the first step are now reported as Stay, followed by the thin trigger, which
        // was made second. The space is left out when the first step was empty, since there is
        // nothing to join.
        Assert.Equal(firstStep.Replace("Enter", "Stay", StringComparison.Ordinal) + (firstStep.Length > 0 ? " " : "") + "Thin:Enter(Fast)", steps[1]);
        Assert.Contains("Thin:Exit(Fast)", steps[2], StringComparison.Ordinal);
    }
}

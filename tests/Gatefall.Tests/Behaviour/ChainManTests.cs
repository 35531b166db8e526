/*
 * Boots a one-platform level for each test, teleports weightless balls into and out of the trigger
 * volume, and reads the results off the label, the animator, the label's face colour and the
 * balls' masses. Boot starts the level, Float parks balls above the platform, and Enter or MoveTo
 * then drives the counting. Filling the platform to 3 starts a one-second wait that ends in the
 * chain breaking, unless a ball leaves first. Each test owns the harness that Boot returns and
 * disposes it at its end.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;
using static Gatefall.Tests.Support.GateLevels;

namespace Gatefall.Tests.Behaviour;

/// <summary>A chain platform of capacity 3 in a small level; balls float (no gravity) and are moved in and out of its volume.</summary>
public sealed class ChainManTests
{
    /// <summary>
    /// Equals the chain's y in ChainObject, so a ball moved to this height is level with the
    /// trigger.
    /// </summary>
    private const float Y = 40f;
    /// <summary>
    /// Must stay equal to the "color" in ChainObject, since the tests compare it with the label's
    /// face colour.
    /// </summary>
    private static readonly Color Full = new(1f, 0.8f, 0.2f);

    /// <summary>
    /// The box is 2 wide and centred on x = 0, so it spans -1 to 1: ball centres at -0.6, 0 and 0.6
    /// lie inside, x = 10 far outside. The "?" lets a test see that the label was really rewritten
    /// to "0/3".
    /// </summary>
    private const string ChainObject = """
        { "name": "Chain", "pos": [0, 40, 0], "components": [ { "type": "Animator" } ], "children": [
            { "name": "Trigger", "components": [
              { "type": "BoxCollider", "isTrigger": true, "size": [2, 1, 1] },
              { "type": "ChainMan", "Chain": { "ref": ".." }, "NeedCount": 3, "text": { "ref": "../Label" },
                "anim": { "ref": ".." }, "color": [1, 0.8, 0.2] } ] },
            { "name": "Label", "components": [ { "type": "WorldLabel", "text": "?", "fontMaterial": "Materials/A" } ] } ] }
        """;

    private static (GameHarness H, ChainMan Chain) Boot()
    {
        var h = GateLevels.Boot(Level(1, ChainObject));
        var chain = h.Level.Transform.Find("Chain")!.Find("Trigger")!.GameObject.GetComponent<ChainMan>()!;
        return (h, chain);
    }

    /// <summary>
    /// Starts 10 above the platform, clear of the trigger; without gravity the ball stays there
    /// until a test moves it.
    /// </summary>
    private static Ball Float(GameHarness h, float x) => Spawn(h, new Vector3(x, Y + 10, 0), gravity: false);

    private static void MoveTo(Ball b, float x, float y) => b.rigi!.position = new Vector3(x, y, 0);

    /// <summary>
    /// The frames after the teleport let the trigger report the ball before the caller asserts.
    /// </summary>
    private static void Enter(GameHarness h, Ball b, float x)
    {
        MoveTo(b, x, Y);
        h.Frames(2);
    }

    private static Color Face(ChainMan c) => c.text!.FontMaterial.FaceColor;

    [Fact]
    public void The_label_counts_balls_in_and_out_and_the_animator_shows_a_loaded_platform()
    {
        var (h, chain) = Boot();
        using var _ = h;
        var balls = new[] { Float(h, -0.6f), Float(h, 0f), Float(h, 0.6f) };
        h.Frames(1);
        Assert.Equal("0/3", chain.text!.Text);
        Assert.Equal(Color.White, Face(chain));

        Enter(h, balls[0], -0.6f);
        Assert.Equal("1/3", chain.text.Text);
        Assert.True(chain.anim!.GetBool(ChainMan.HasBallParameter));
        Assert.True(chain.anim.GetCurrentAnimatorStateInfo(0).IsName(ChainManAnimations.LoadedState));
        Assert.Equal(ChainMan.LoadedMass, balls[0].rigi!.mass);

        Enter(h, balls[1], 0f);
        Assert.Equal("2/3", chain.text.Text);
        Assert.Equal(Color.White, Face(chain));

        MoveTo(balls[1], 10f, Y);
        h.Frames(2);
        Assert.Equal("1/3", chain.text.Text);
        // Leaving gives the ball its mass of 1 back at once, while the platform still holds
        // another.
        Assert.Equal(1f, balls[1].rigi!.mass);
        Assert.True(chain.hasBall);
        // The list keeps balls that have left, in order of entry, so its count is not the number
        // on the label.
        Assert.Equal([balls[0].rigi!, balls[1].rigi!], chain.balls);
    }

    /// <summary>
    /// Both cases fill the platform the same way; in the second, one ball is pulled out halfway
    /// through the wait.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_platform_breaks_after_a_second_unless_a_ball_leaves_within_it(bool oneLeaves)
    {
        var (h, chain) = Boot();
        using var _ = h;
        var balls = new[] { Float(h, -0.6f), Float(h, 0f), Float(h, 0.6f) };
        h.Frames(1);
        Enter(h, balls[0], -0.6f);
        Enter(h, balls[1], 0f);
        Enter(h, balls[2], 0.6f);

        Assert.Equal("3/3", chain.text!.Text);
        // The loaded flag is true for one or two balls but drops again at capacity.
        Assert.False(chain.anim!.GetBool(ChainMan.HasBallParameter));
        Assert.Equal(Full, Face(chain));
        var chainObject = chain.Chain!;
        int breaks = 0;
        h.Controller.onChainBreak.AddListener(() => breaks++);

        h.RunSeconds(0.5f);
        if (oneLeaves)
        {
            MoveTo(balls[2], 10f, Y);
            h.Frames(2);
        }
        // 0.5 + 0.4 = 0.9 s is still short of the second, so the chain must be live; the next 0.2
        // s carries it past.
        h.RunSeconds(0.4f);
        Assert.True(chainObject.IsLive);
        h.RunSeconds(0.2f);

        Assert.Equal(!oneLeaves, !chainObject.IsLive);
        Assert.Equal(oneLeaves ? 0 : 1, breaks);
        if (oneLeaves)
        {
            Assert.Equal("2/3", chain.text.Text);
            Assert.Equal(Full, Face(chain)); // stays coloured until the platform empties
            Assert.True(chain.anim.GetBool(ChainMan.HasBallParameter));
            Assert.Equal(ChainMan.LoadedMass, balls[0].rigi!.mass);

            // The differing heights keep these balls apart from the one already parked at x = 10.
            MoveTo(balls[0], 10f, Y + 2);
            MoveTo(balls[1], 10f, Y + 4);
            h.Frames(2);
            Assert.Equal("0/3", chain.text.Text);
            Assert.Equal(Color.White, Face(chain));
            Assert.False(chain.anim.GetBool(ChainMan.HasBallParameter));
        }
        else
        {
            // The platform went with the chain: every ball it held weighs 1 again.
            Assert.All(balls, b => Assert.Equal(1f, b.rigi!.mass));
        }
    }

    [Fact]
    public void Balls_gone_before_the_release_are_skipped_when_the_platform_goes()
    {
        var (h, chain) = Boot();
        using var _ = h;
        // The fourth ball enters first and is destroyed on the platform, leaving a dead entry in
        // the list for the release to pass over.
        var balls = new[] { Float(h, -0.6f), Float(h, 0f), Float(h, 0.6f), Float(h, 0.3f) };
        h.Frames(1);
        Enter(h, balls[3], 0.3f);
        GameObject.Destroy(balls[3].GameObject);
        h.Frames(2);
        Assert.Equal("0/3", chain.text!.Text);

        foreach (var (b, x) in balls.Take(3).Zip(new[] { -0.6f, 0f, 0.6f })) Enter(h, b, x);
        h.RunSeconds(1.1f);

        Assert.False(chain.Chain!.IsLive);
        // Four entries for a label that read 3/3: the destroyed ball is still listed.
        Assert.Equal(4, chain.balls.Count);
        Assert.All(balls.Take(3), b => Assert.Equal(1f, b.rigi!.mass));
    }

    [Fact]
    public void A_breaking_chain_shakes_and_flashes_the_camera_that_listens()
    {
        var (h, chain) = Boot();
        using var _ = h;
        var cam = Camera.Main!.GameObject;
        var flash = new GameObject("Flash");
        flash.Transform.SetParent(cam.Transform, false);
        var sprite = flash.AddComponent<SpriteRenderer>();
        flash.SetActive(false);
        var shake = cam.AddComponent<CameraShake>();
        shake.Flash = sprite;
        shake.shakeAmount = 0.6f;
        shake.shakeDuration = 0.5f;
        // This component links the controller's chain-break event to the shake; the shake itself
        // knows nothing of chains.
        cam.AddComponent<ChainBreakShake>().shake = shake;
        var balls = new[] { Float(h, -0.6f), Float(h, 0f), Float(h, 0.6f) };
        h.Frames(1);
        foreach (var (b, x) in balls.Zip(new[] { -0.6f, 0f, 0.6f })) Enter(h, b, x);

        // Just under a second after the platform filled, so neither the shake nor the flash may
        // have begun.
        h.RunSeconds(0.9f);
        Assert.False(shake.IsRunning);
        Assert.False(flash.ActiveSelf);
        h.RunSeconds(0.2f);
        Assert.False(chain.Chain!.IsLive);
        Assert.True(shake.IsRunning);
        Assert.True(flash.ActiveSelf);

        // A listener that is gone no longer hears breaks.
        GameObject.Destroy(cam.GetComponent<ChainBreakShake>()!);
        // Lets the running shake die out first, so that a shake seen after the event could only be
        // a new one.
        h.RunSeconds(1f);
        Assert.False(shake.IsRunning);
        h.Controller.onChainBreak.Invoke();
        Assert.False(shake.IsRunning);
    }
}

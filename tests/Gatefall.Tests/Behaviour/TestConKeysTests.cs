using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform.Input;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The desktop keys turn the maze the way a drag over it does, and the first key turn closes the guide.</summary>
public sealed class TestConKeysTests : IDisposable
{
    private readonly GameHarness _g = GameHarness.Start();

    public void Dispose() => _g.Dispose();

    private TestCon Maze()
    {
        Assert.True(_g.RunUntil(() => GamePlay.Instance is { IsGameState: true, Level: not null }, 3f));
        return _g.Level.GameObject.GetComponentInChildren<TestCon>()!;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // Keys held, expected sign of the turn (0: none).
    public static TheoryData<KeyCode[], int> Keys => new()
    {
        { [KeyCode.LeftArrow], 1 },
        { [KeyCode.A], 1 },
        { [KeyCode.RightArrow], -1 },
        { [KeyCode.D], -1 },
        { [KeyCode.LeftArrow, KeyCode.RightArrow], 0 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Holding_a_key_turns_the_maze_at_the_key_rate_in_the_drag_direction(KeyCode[] keys, int sign)
    {
        var con = Maze();
        float before = con.Transform.LocalEulerAngles.Z;
        foreach (var k in keys) _g.Script.Events.Add(InputEvent.KeyDown(_g.NextFrame, k));
        _g.Frames(25); // half a second of physics steps
        float turned = Signed(con.Transform.LocalEulerAngles.Z - before);
        var keysComp = GamePlay.Instance!.GetComponent<TestConKeys>()!;
        Assert.Equal(sign * keysComp.degreesPerSecond * 0.5f, turned, 1f);

        // A drag leftwards over the top of the maze turns it the same way as Left.
        var c = con.screenPos;
        float drag = TestCon.TurnDegrees(c + new Vector3(0, 200, 0), c + new Vector3(-10, 200, 0), c, 1080);
        if (sign != 0) Assert.Equal(Math.Sign(drag), keys[0] is KeyCode.LeftArrow or KeyCode.A ? Math.Sign(turned) : -Math.Sign(turned));
        Assert.Equal(sign != 0, !con.isstart);
    }

    [Fact]
    public void The_first_key_turn_closes_the_guide()
    {
        Maze();
        var guide = GamePlay.Instance!.GetComponent<TestConKeys>() is not null ? Gatefall.Screens.UIManager.Instance!.GameScreen!.Guide : null;
        Assert.True(guide!.ActiveSelf);
        _g.Script.Events.Add(InputEvent.KeyDown(_g.NextFrame, KeyCode.D));
        _g.Frames(3);
        Assert.False(guide.ActiveSelf);
    }
}

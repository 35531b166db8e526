using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using PlatformInput = Gatefall.Platform.Input.Input;

namespace Gatefall.Gameplay;

/// <summary>
/// The desktop keys for turning the maze: Left or A turns it as a drag circling counter-clockwise over the
/// maze would, Right or D as a clockwise one, at <see cref="degreesPerSecond"/>. The first key turn of a
/// level closes the HUD guide like the first touch.
/// </summary>
/// <remarks>
/// Main thread, in the physics step, like the pointer control. The keys do nothing while the pointer is held
/// (the drag wins), with both directions held, or in the result state. The turn is computed by
/// <see cref="TestCon.TurnDegrees"/> from a short pointer move on a circle around the maze's screen position,
/// so keys and drags agree on direction.
/// </remarks>
public sealed class TestConKeys : Behaviour
{
    public float degreesPerSecond = 120f;

    protected override void FixedUpdate()
    {
        int dir = Direction();
        if (dir == 0 || PlatformInput.GetMouseButton(0)) return;
        if (GamePlay.Instance is not { GameState: not GameState.Result, Level: { } level }) return;
        var con = level.GameObject.GetComponentInChildren<TestCon>();
        if (con is null) return;
        if (con.isstart)
        {
            GamePlay.Instance.PlayerStart();
            con.isstart = false;
        }
        con.Transform.Rotate(new Vector3(0f, 0f, StepDegrees(dir, con.screenPos, Screen.Width, degreesPerSecond * Time.DeltaTime)));
        con.NoteTurned();
    }

    /// <summary>+1 for Left/A, -1 for Right/D, 0 for none or both.</summary>
    public static int Direction()
    {
        bool left = PlatformInput.GetKey(KeyCode.LeftArrow) || PlatformInput.GetKey(KeyCode.A);
        bool right = PlatformInput.GetKey(KeyCode.RightArrow) || PlatformInput.GetKey(KeyCode.D);
        return left == right ? 0 : left ? 1 : -1;
    }

    /// <summary>The turn of one key step: the pointer control's turn for a move over the top of the maze, leftwards
    /// for <paramref name="dir"/> = 1 (counter-clockwise on screen) and rightwards for -1, sized to <paramref name="degrees"/>.</summary>
    public static float StepDegrees(int dir, Vector3 centre, int screenWidth, float degrees)
    {
        float perPixel = TestCon.Gain * (screenWidth > 0 ? TestCon.ReferenceWidth / screenWidth : 1f);
        float travel = MathF.Abs(degrees) / perPixel;
        var from = centre + new Vector3(0f, 200f, 0f);
        var to = from + new Vector3(-dir * travel, 0f, 0f);
        return TestCon.TurnDegrees(from, to, centre, screenWidth);
    }
}

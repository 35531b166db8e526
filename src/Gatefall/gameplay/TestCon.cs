using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.UI;
using PlatformInput = Gatefall.Platform.Input.Input;

namespace Gatefall.Gameplay;

/// <summary>
/// Turns the maze body it sits on about its own z axis by the pointer's travel, in the direction the
/// pointer circles the body's screen position. The first touch of a level also closes the HUD guide,
/// unless it lands on a user-interface control.
/// </summary>
/// <remarks>
/// Main thread, in the physics step. Pointer positions are in screen pixels with y up. The turn is
/// 0.2 degrees per pixel of travel measured on the 1080-pixel-wide reference screen, so the maze turns
/// as far for the same finger movement at every window size. No turning in the result state.
/// </remarks>
public sealed class TestCon : Behaviour
{
    /// <summary>Degrees per reference pixel of pointer travel.</summary>
    public const float Gain = 0.2f;

    /// <summary>Width in pixels the gain is stated for.</summary>
    public const float ReferenceWidth = 1080f;

    private static readonly float[] Signs = [Gain, -Gain];

    /// <summary>Pointer position at the previous physics step (z is 0).</summary>
    public Vector3 start;

    /// <summary>The first touch of this level has not yet been accepted.</summary>
    public bool isstart = true;

    /// <summary>Screen position of the body's origin, taken before the first frame and again at the first press
    /// after the window changed size (the camera is placed anew for the new size).</summary>
    public Vector3 screenPos;

    private int m_screenW, m_screenH;

    // Held at the previous physics step. Frames and physics steps do not pair up (60 frames, 50 steps a
    // second), so a press can fall in a frame without a step; the next step must still see it as the press,
    // or the turn would be measured from a stale start position.
    private bool m_wasHeld;

    private bool m_turned;

    protected override void Start() => TakeScreenPos();

    private void TakeScreenPos()
    {
        var cam = Camera.Main;
        screenPos = cam is null ? Vector3.Zero : cam.WorldToScreenPoint(Transform.Position) with { Z = 0f };
        (m_screenW, m_screenH) = (Screen.Width, Screen.Height);
    }

    protected override void FixedUpdate()
    {
        bool held = PlatformInput.GetMouseButton(0);
        bool pressed = PlatformInput.GetMouseButtonDown(0) || (held && !m_wasHeld);
        m_wasHeld = held;
        if (GamePlay.Instance is { GameState: GameState.Result }) return;
        if (pressed)
        {
            if (Screen.Width != m_screenW || Screen.Height != m_screenH) TakeScreenPos();
            start = PlatformInput.mousePosition;
            if (isstart)
            {
                if (IsPointerOverUi()) return;
                GamePlay.Instance?.PlayerStart();
                isstart = false;
            }
        }
        if (!held) return;
        var p = PlatformInput.mousePosition;
        float degrees = TurnDegrees(start, p, screenPos, Screen.Width);
        if (degrees != 0f)
        {
            Transform.Rotate(new Vector3(0f, 0f, degrees));
            NoteTurned();
        }
        start = p;
    }

    /// <summary>The first turn of this level, by drag or keys, tells the controller once.</summary>
    internal void NoteTurned()
    {
        if (m_turned) return;
        m_turned = true;
        GamePlay.Instance?.MazeTurned();
    }

    /// <summary>The turn for a pointer move from <paramref name="from"/> to <paramref name="to"/> around
    /// <paramref name="centre"/> on a screen <paramref name="screenWidth"/> pixels wide: travel (sum of
    /// the absolute moves) times the gain, positive when the pointer circles counter-clockwise or moves
    /// along a line through the centre.</summary>
    public static float TurnDegrees(Vector3 from, Vector3 to, Vector3 centre, int screenWidth)
    {
        float travel = MathF.Abs(to.X - from.X) + MathF.Abs(to.Y - from.Y);
        var a = from - centre;
        var b = to - centre;
        var c = Vector3.Cross(a, b);
        float k = Vector3.Dot(Vector3.UnitZ, c) < 0f ? Signs[1] : Signs[0];
        float perReferencePixel = screenWidth > 0 ? ReferenceWidth / screenWidth : 1f;
        return travel * perReferencePixel * k;
    }

    /// <summary>True when two or more user-interface elements lie under the pointer (one does not count).</summary>
    private static bool IsPointerOverUi()
    {
        var events = EventSystem.current;
        if (events is null) return false;
        var data = new PointerEventData(events) { position = new Vector2(PlatformInput.mousePosition.X, PlatformInput.mousePosition.Y) };
        var hits = new List<RaycastResult>();
        events.RaycastAll(data, hits);
        return hits.Count > 1;
    }
}

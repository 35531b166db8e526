using System.Numerics;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using Raylib_cs;

namespace Gatefall.Desktop.Input;

/// <summary>
/// The real mouse and keyboard through raylib. Raylib reports positions from the top-left with y
/// down in window units; this is the one place they become framebuffer pixels from the bottom-left
/// with y up, the convention of the whole game.
/// </summary>
/// <remarks>Main thread only, with the window open; read once per frame by the input system.</remarks>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.R, KeyCode.R), (KeyboardKey.P, KeyCode.P), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.D, KeyCode.D),
    };

    public InputSample Read(int frame)
    {
        var m = Raylib.GetMousePosition();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        float kx = Screen.Width / (float)sw, ky = Screen.Height / (float)sh;
        var pos = new Vector2(m.X * kx, Screen.Height - m.Y * ky);
        int buttons = 0;
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) buttons |= 1;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) buttons |= 2;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) buttons |= 4;
        var keys = new HashSet<KeyCode>();
        foreach (var (rk, k) in Keys) if (Raylib.IsKeyDown(rk)) keys.Add(k);
        return new InputSample(pos, buttons, Raylib.GetMouseWheelMoveV(), keys);
    }
}

using System.Numerics;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using Raylib_cs;

namespace Gatefall.Desktop.Input;

/// <summary>
/// The real mouse and keyboard. The device reports positions from the top-left with y down in window units;
/// this is the one place they become framebuffer pixels from the bottom-left with y up, the convention of the
/// whole game. Every press counts, however short: a button or key pressed and released between two frames is
/// reported held for one frame and released in the next, as a script plays such a tap.
/// </summary>
/// <remarks>Main thread only, with the window open; read once per frame by the input system.</remarks>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F9, KeyCode.F9), (KeyboardKey.F10, KeyCode.F10),
        (KeyboardKey.R, KeyCode.R), (KeyboardKey.P, KeyCode.P), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.D, KeyCode.D),
    };

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly IInputDevice _device;
    private readonly Edge[] _buttons = new Edge[Buttons.Length];
    private readonly Edge[] _keys = new Edge[Keys.Length];

    /// <param name="device">Null reads the open window through raylib.</param>
    public RaylibInputSource(IInputDevice? device = null) => _device = device ?? new RaylibInputDevice();

    public InputSample Read(int frame)
    {
        var m = _device.MousePosition;
        var (ww, wh) = _device.WindowSize;
        float kx = Screen.Width / (float)Math.Max(1, ww), ky = Screen.Height / (float)Math.Max(1, wh);
        var pos = new Vector2(m.X * kx, Screen.Height - m.Y * ky);
        int buttons = 0;
        for (int i = 0; i < Buttons.Length; i++)
            if (_buttons[i].Next(_device.IsButtonDown(Buttons[i]), _device.WasButtonPressed(Buttons[i]))) buttons |= 1 << i;
        var pressed = _device.TakePressedKeys();
        // Most frames hold no key: they share the empty set instead of making one.
        HashSet<KeyCode>? keys = null;
        for (int i = 0; i < Keys.Length; i++)
            if (_keys[i].Next(_device.IsKeyDown(Keys[i].Raylib), pressed.Contains(Keys[i].Raylib))) (keys ??= new HashSet<KeyCode>()).Add(Keys[i].Key);
        return new InputSample(pos, buttons, _device.Wheel, keys ?? InputSample.NoKeys);
    }

    /// <summary>Turns one button's level and its presses since the last read into the held state of this frame.</summary>
    private struct Edge
    {
        private bool _held, _pending;

        public bool Next(bool down, bool pressedSince)
        {
            bool held;
            if (_pending)
            {
                // The press put off from the last frame shows now, held for at least this frame.
                _pending = false;
                held = true;
            }
            else if (pressedSince && _held)
            {
                // Released and pressed again between two reads: the release shows now, the new press next frame.
                _pending = true;
                held = false;
            }
            else held = down || pressedSince;
            _held = held;
            return held;
        }
    }
}

using System.Numerics;
using Raylib_cs;

namespace Gatefall.Desktop.Input;

/// <summary>The window's mouse and keyboard through raylib, with GLFW's sticky buttons where they can be had.</summary>
/// <remarks>Main thread only, with the window open.</remarks>
public sealed class RaylibInputDevice : IInputDevice
{
    private readonly GlfwStickyButtons? _sticky = GlfwStickyButtons.Open();
    private readonly List<KeyboardKey> _pressed = new();
    private readonly bool[] _seenHeld = new bool[3];

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public (int Width, int Height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Vector2 Wheel => Raylib.GetMouseWheelMoveV();

    public bool IsButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public bool WasButtonPressed(MouseButton button)
    {
        int b = (int)button;
        bool down = Raylib.IsMouseButtonDown(button);
        // Sticky GLFW answers "pressed" once more after any release; that is a new press only when the button
        // was not already seen held at the previous read (then it is the end of that hold).
        bool stuck = _sticky?.PressedSinceLastRead(b) ?? down;
        bool tapped = stuck && !down && b < _seenHeld.Length && !_seenHeld[b];
        if (b < _seenHeld.Length) _seenHeld[b] = down;
        return Raylib.IsMouseButtonPressed(button) || tapped;
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    // Raylib queues every key press of the last poll, also one released before the poll ended.
    public IReadOnlyCollection<KeyboardKey> TakePressedKeys()
    {
        _pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
        return _pressed;
    }
}

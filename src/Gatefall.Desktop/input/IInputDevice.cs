using System.Numerics;
using Raylib_cs;

namespace Gatefall.Desktop.Input;

/// <summary>
/// What the desktop input source asks the window's mouse and keyboard once per frame: levels (held now) and
/// the presses seen since the last read, which survive a release in the same poll.
/// </summary>
/// <remarks>Main thread only. <see cref="RaylibInputDevice"/> is the real one; tests give scripted ones.</remarks>
public interface IInputDevice
{
    /// <summary>Pointer position in window units, origin top-left, y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Window size in the units of <see cref="MousePosition"/>.</summary>
    (int Width, int Height) WindowSize { get; }

    Vector2 Wheel { get; }

    bool IsButtonDown(MouseButton button);

    /// <summary>True when <paramref name="button"/> went down since the last read, even if it is up again.
    /// Reading clears it.</summary>
    bool WasButtonPressed(MouseButton button);

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The keys that went down since the last read, released or not; reading empties the list.</summary>
    IReadOnlyCollection<KeyboardKey> TakePressedKeys();
}

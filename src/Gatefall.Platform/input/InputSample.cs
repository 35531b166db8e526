using System.Numerics;

namespace Gatefall.Platform.Input;

/// <summary>
/// What an input source reports for one frame: the pointer position in screen pixels (origin
/// bottom-left, y up), the mouse buttons held (bit 0 = primary), the wheel movement and the keys held.
/// </summary>
public readonly record struct InputSample(Vector2 Position, int ButtonsHeld, Vector2 Scroll, IReadOnlySet<KeyCode> KeysHeld)
{
    public static readonly IReadOnlySet<KeyCode> NoKeys = new HashSet<KeyCode>();

    public bool IsHeld(int button) => button is >= 0 and < 31 && (ButtonsHeld & (1 << button)) != 0;
}

namespace Gatefall.Platform.Input;

/// <summary>
/// Turns the samples of a session into an <see cref="InputScript"/> of the changes (press, move,
/// release, keys, wheel) that a <see cref="ScriptedInputSource"/> plays back identically.
/// </summary>
/// <remarks>Main thread only; fed by <see cref="InputSystem"/> once per frame.</remarks>
public sealed class InputRecorder
{
    private InputSample? _last;

    public InputScript Script { get; } = new();

    public void Add(int frame, InputSample s)
    {
        var prevButtons = _last?.ButtonsHeld ?? 0;
        var prevPos = _last?.Position;
        var prevKeys = _last?.KeysHeld ?? InputSample.NoKeys;
        var events = Script.Events;

        if (prevPos != s.Position && (prevButtons & ~s.ButtonsHeld) == 0 && (s.ButtonsHeld & ~prevButtons) == 0)
            events.Add(InputEvent.Move(frame, s.Position.X, s.Position.Y));
        for (int b = 0; b < 31; b++)
        {
            int bit = 1 << b;
            if ((s.ButtonsHeld & bit) != 0 && (prevButtons & bit) == 0) events.Add(InputEvent.Press(frame, s.Position.X, s.Position.Y, b));
            else if ((s.ButtonsHeld & bit) == 0 && (prevButtons & bit) != 0) events.Add(InputEvent.Release(frame, s.Position.X, s.Position.Y, b));
        }
        foreach (var k in s.KeysHeld) if (!prevKeys.Contains(k)) events.Add(InputEvent.KeyDown(frame, k));
        foreach (var k in prevKeys) if (!s.KeysHeld.Contains(k)) events.Add(InputEvent.KeyUp(frame, k));
        if (s.Scroll.X != 0 || s.Scroll.Y != 0) events.Add(new InputEvent { Frame = frame, Kind = InputEventKind.Scroll, X = s.Scroll.X, Y = s.Scroll.Y });
        _last = s with { KeysHeld = new HashSet<KeyCode>(s.KeysHeld) };
    }
}

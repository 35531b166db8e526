using System.Numerics;

namespace Gatefall.Platform.Input;

/// <summary>
/// Plays an <see cref="InputScript"/>: every event whose frame has come is applied, in order. A press and
/// a release of the same button that fall in the same frame are spread over two frames so the press is
/// never lost; the rest of the script moves one frame later with it.
/// </summary>
/// <remarks>Main thread only. Events added while playing are picked up when their frame comes.</remarks>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputScript _script;
    private int _next;
    private Vector2 _position;
    private int _buttons;
    private readonly HashSet<KeyCode> _keys = new();

    public ScriptedInputSource(InputScript? script = null) => _script = script ?? new InputScript();

    public InputScript Script => _script;

    /// <summary>True once every event has been applied.</summary>
    public bool Finished => _next >= _script.Events.Count;

    /// <summary>Drops the events not yet applied and lets go of every button and key held, as a player who lifts
    /// their hands; events added afterwards play as usual.</summary>
    public void Halt()
    {
        _script.Events.RemoveRange(_next, _script.Events.Count - _next);
        _buttons = 0;
        _keys.Clear();
    }

    public InputSample Read(int frame)
    {
        var scroll = Vector2.Zero;
        int pressedNow = 0;
        while (_next < _script.Events.Count && _script.Events[_next].Frame <= frame)
        {
            var e = _script.Events[_next];
            if (e.Kind == InputEventKind.Release && (pressedNow & Bit(e.Button)) != 0) break;
            _next++;
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    _position = new Vector2(e.X, e.Y);
                    _buttons |= Bit(e.Button);
                    pressedNow |= Bit(e.Button);
                    break;
                case InputEventKind.Move:
                    _position = new Vector2(e.X, e.Y);
                    break;
                case InputEventKind.Release:
                    _position = new Vector2(e.X, e.Y);
                    _buttons &= ~Bit(e.Button);
                    break;
                case InputEventKind.KeyDown: _keys.Add(e.Key); break;
                case InputEventKind.KeyUp: _keys.Remove(e.Key); break;
                case InputEventKind.Scroll: scroll += new Vector2(e.X, e.Y); break;
            }
        }
        return new InputSample(_position, _buttons, scroll, _keys.Count == 0 ? InputSample.NoKeys : new HashSet<KeyCode>(_keys));
    }

    private static int Bit(int button) => button is >= 0 and < 31 ? 1 << button : 0;
}

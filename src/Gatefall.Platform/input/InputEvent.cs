using System.Text.Json.Serialization;

namespace Gatefall.Platform.Input;

[JsonConverter(typeof(JsonStringEnumConverter<InputEventKind>))]
public enum InputEventKind { Press, Move, Release, KeyDown, KeyUp, Scroll }

/// <summary>
/// One timed event of an input script: at frame <see cref="Frame"/> (the runtime's frame count, 1 for
/// the first frame) the pointer is pressed, moved or released at (<see cref="X"/>, <see cref="Y"/>) in
/// screen pixels, bottom-left origin; or a key goes down or up; or the wheel turns by <see cref="Y"/>.
/// </summary>
public sealed record InputEvent
{
    // Written even at their default (frame 0, a press): a file a designer edits must say what each event is.
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public int Frame { get; init; }
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public InputEventKind Kind { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public int Button { get; init; }
    [JsonConverter(typeof(JsonStringEnumConverter<KeyCode>))]
    public KeyCode Key { get; init; }

    public static InputEvent Press(int frame, float x, float y, int button = 0) => new() { Frame = frame, Kind = InputEventKind.Press, X = x, Y = y, Button = button };
    public static InputEvent Move(int frame, float x, float y) => new() { Frame = frame, Kind = InputEventKind.Move, X = x, Y = y };
    public static InputEvent Release(int frame, float x, float y, int button = 0) => new() { Frame = frame, Kind = InputEventKind.Release, X = x, Y = y, Button = button };
    public static InputEvent KeyDown(int frame, KeyCode key) => new() { Frame = frame, Kind = InputEventKind.KeyDown, Key = key };
    public static InputEvent KeyUp(int frame, KeyCode key) => new() { Frame = frame, Kind = InputEventKind.KeyUp, Key = key };
    public static InputEvent Scroll(int frame, float dy) => new() { Frame = frame, Kind = InputEventKind.Scroll, Y = dy };
}

namespace Gatefall.Gameplay.Levels;

public enum PointerAction { Press, Move, Release }

/// <summary>
/// One timed event of a scripted pointer: at <paramref name="Time"/> seconds from the level's start the
/// primary pointer is pressed, moved or released at (<paramref name="X"/>, <paramref name="Y"/>) screen
/// pixels, origin bottom-left, y up (the rotation control's convention).
/// </summary>
public readonly record struct PointerScriptEvent(double Time, PointerAction Action, float X, float Y);

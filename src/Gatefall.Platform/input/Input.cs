using System.Numerics;

namespace Gatefall.Platform.Input;

/// <summary>
/// The input snapshot of the current frame: pointer buttons, position and wheel, keys. Positions are
/// screen pixels with the origin at the bottom-left and y up.
/// </summary>
/// <remarks>
/// Main thread only. The snapshot changes once per frame, in <see cref="InputSystem.BeginFrame"/>, before
/// any physics step, so FixedUpdate and Update of one frame see the same values; "down" and "up" are true
/// for the whole frame in which the change was first seen. The snapshot belongs to the current runtime, so
/// runtimes side by side (tests on several threads, a tool's runtime inside a game) never see each other's
/// pointer; reading it with no runtime current is an <see cref="InvalidOperationException"/>.
/// </remarks>
public static class Input
{
    private sealed class State
    {
        public InputSample Current = new(Vector2.Zero, 0, Vector2.Zero, InputSample.NoKeys);
        public InputSample Previous = new(Vector2.Zero, 0, Vector2.Zero, InputSample.NoKeys);
        public bool HasPrevious;
    }

    private static State S => Runtime.CurrentState<State>("Input");

    /// <summary>Pointer position in pixels (z is 0).</summary>
    public static Vector3 mousePosition => new(S.Current.Position, 0f);

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public static Vector2 mouseDelta => S.HasPrevious ? S.Current.Position - S.Previous.Position : Vector2.Zero;

    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public static Vector2 mouseScrollDelta => S.Current.Scroll;

    public static bool GetMouseButton(int button) => S.Current.IsHeld(button);
    public static bool GetMouseButtonDown(int button) => S.Current.IsHeld(button) && !S.Previous.IsHeld(button);
    public static bool GetMouseButtonUp(int button) => !S.Current.IsHeld(button) && S.Previous.IsHeld(button);

    public static bool GetKey(KeyCode key) => S.Current.KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => S.Current.KeysHeld.Contains(key) && !S.Previous.KeysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !S.Current.KeysHeld.Contains(key) && S.Previous.KeysHeld.Contains(key);

    /// <summary>1 while the primary button is held or was released this frame (the desktop's one "finger").</summary>
    public static int touchCount => GetMouseButton(0) || GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), $"There is no touch {index}.");
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, S.Current.Position, mouseDelta, phase);
    }

    /// <summary>The raw sample of this frame.</summary>
    public static InputSample Current => S.Current;

    /// <summary>Makes <paramref name="sample"/> the snapshot of a new frame.</summary>
    public static void Apply(InputSample sample)
    {
        var s = S;
        s.Previous = s.Current;
        s.HasPrevious = true;
        s.Current = sample;
    }

    /// <summary>Replaces this frame's snapshot without making it a new frame: a layer that takes the input for itself (an
    /// ad overlay) hands the game a sample with nothing held. Call from a system's <c>BeginFrame</c> after the input system.</summary>
    public static void Replace(InputSample sample) => S.Current = sample;

    /// <summary>Forgets everything (nothing held, pointer at the origin); tests call this in their fixture.</summary>
    public static void Reset() => Reset(Runtime.RequireCurrent());

    internal static void Reset(Runtime runtime) => runtime.ResetState<State>();
}

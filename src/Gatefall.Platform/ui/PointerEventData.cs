using System.Numerics;

namespace Gatefall.Platform.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// What the event system knows about the pointer when it delivers an event: position and movement in
/// screen pixels (origin bottom-left, y up), the button, and the objects taking part in the gesture.
/// </summary>
/// <remarks>Main thread only. The same instance is reused for the whole gesture; copy what you keep.</remarks>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem? eventSystem = null) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }
    public int pointerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public PointerButton button { get; set; }
    public int clickCount { get; set; }
    public bool dragging { get; set; }
    public bool eligibleForClick { get; set; }

    /// <summary>The object under the pointer when it went down (the top-most raycast hit).</summary>
    public GameObject? pointerPressRaycast { get; set; }
    /// <summary>The object that received the pointer-down (or would receive the click).</summary>
    public GameObject? pointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public GameObject? pointerEnter { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }

    /// <summary>Set by a handler to tell later listeners that it acted on the event.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

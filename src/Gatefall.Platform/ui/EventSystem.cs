using System.Numerics;
using Gatefall.Platform.Input;

namespace Gatefall.Platform.UI;

/// <summary>
/// Turns the primary pointer of the input snapshot into events on user-interface elements: enter and
/// exit as the pointer moves, down on the element under it, up on the element that took the down,
/// click when the release is over the same element, begin-drag/drag/end-drag once it has moved
/// <see cref="dragThreshold"/> pixels, and wheel scrolls. Only the top-most element under the pointer
/// receives events: whatever it covers is blocked.
/// </summary>
/// <remarks>
/// Main thread only. Runs in the frame's input stage (after <see cref="InputSystem"/>), so handlers run
/// before the frame's physics steps and Update hooks. When a drag starts on a different object than the
/// one pressed (a button inside a scroll list), the pressed one gets its pointer-up and no click.
/// </remarks>
public sealed class EventSystem : IRuntimeSystem, IDisposable
{
    private sealed class Slot
    {
        public EventSystem? Current;
    }

    private readonly Runtime _runtime;
    private readonly PointerEventData _pointer;
    private readonly List<RaycastResult> _hits = new();
    private Vector2? _lastPosition;

    public EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        _pointer = new PointerEventData(this);
        runtime.State<Slot>().Current = this;
    }

    /// <summary>The event system created last for the current runtime; null with no runtime current.</summary>
    public static EventSystem? current => Runtime.CurrentStateOrNull<Slot>()?.Current;

    public int Order => -900;

    /// <summary>The runtime disposes its systems; a disposed event system stops being <see cref="current"/>.</summary>
    public void Dispose()
    {
        var slot = _runtime.State<Slot>();
        if (slot.Current == this) slot.Current = null;
    }

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>False stops event delivery (the raycast still works).</summary>
    public bool sendEvents { get; set; } = true;

    public PointerEventData pointer => _pointer;

    public void BeginFrame()
    {
        if (sendEvents) Process();
    }

    /// <summary>Every element under the pointer position of <paramref name="eventData"/>, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        UiTraversal.Raycast(_runtime, eventData.position, raycastResults);
    }

    /// <summary>True when the pointer is over any raycast target.</summary>
    public bool IsPointerOverGameObject()
    {
        var data = new PointerEventData(this) { position = new Vector2(Input.Input.mousePosition.X, Input.Input.mousePosition.Y) };
        RaycastAll(data, _hits);
        return _hits.Count > 0;
    }

    private void Process()
    {
        var d = _pointer;
        var pos = new Vector2(Input.Input.mousePosition.X, Input.Input.mousePosition.Y);
        d.delta = _lastPosition is { } last ? pos - last : Vector2.Zero;
        _lastPosition = pos;
        d.position = pos;
        d.scrollDelta = Input.Input.mouseScrollDelta;
        d.button = PointerButton.Left;
        d.Reset();

        RaycastAll(d, _hits);
        var top = _hits.Count > 0 ? _hits[0] : default;
        d.pointerCurrentRaycast = top;
        var hit = top.gameObject;

        UpdateHover(hit);

        if (Input.Input.GetMouseButtonDown(0)) PressDown(hit, top);

        if (Input.Input.GetMouseButton(0) || Input.Input.GetMouseButtonUp(0)) UpdateDrag();

        if (Input.Input.GetMouseButtonUp(0)) Release(hit);

        if (d.scrollDelta != Vector2.Zero) ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, d, static (h, e) => h.OnScroll(e));
    }

    private void PressDown(GameObject? hit, RaycastResult top)
    {
        var d = _pointer;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        d.eligibleForClick = true;
        d.dragging = false;
        d.delta = Vector2.Zero;
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
        d.pointerPress = pressed ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        d.clickCount = 0;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        d.pointerCurrentRaycast = top;
    }

    private void UpdateDrag()
    {
        var d = _pointer;
        if (d.pointerDrag is not { } drag) return;
        if (!d.dragging && Vector2.Distance(d.position, d.pressPosition) >= dragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(drag, d, static (h, e) => h.OnBeginDrag(e));
            d.dragging = true;
            if (d.pointerPress is { } press && press != drag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
                d.pointerPress = null;
            }
            d.eligibleForClick = false;
        }
        if (d.dragging && d.delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(drag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hit)
    {
        var d = _pointer;
        if (d.pointerPress is { } press)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (d.eligibleForClick && clickTarget == press)
            {
                d.clickCount = 1;
                ExecuteEvents.Execute<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (d.dragging && d.pointerDrag is { } drag) ExecuteEvents.Execute<IEndDragHandler>(drag, d, static (h, e) => h.OnEndDrag(e));
        d.pointerPress = null;
        d.pointerDrag = null;
        d.pointerPressRaycast = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    private readonly List<GameObject> _oldChain = new(), _newChain = new();

    private void UpdateHover(GameObject? hit)
    {
        var d = _pointer;
        var old = d.pointerEnter;
        if (old is not null && !old.IsLive) old = null;
        if (old == hit) return;
        Chain(old, _oldChain);
        Chain(hit, _newChain);
        foreach (var o in _oldChain)
            if (!_newChain.Contains(o)) ExecuteEvents.Execute<IPointerExitHandler>(o, d, static (h, e) => h.OnPointerExit(e));
        d.pointerEnter = hit;
        for (int i = _newChain.Count - 1; i >= 0; i--)
            if (!_oldChain.Contains(_newChain[i])) ExecuteEvents.Execute<IPointerEnterHandler>(_newChain[i], d, static (h, e) => h.OnPointerEnter(e));
    }

    private static void Chain(GameObject? from, List<GameObject> into)
    {
        into.Clear();
        for (var t = from?.Transform; t is not null; t = t.Parent) if (t.GameObject.IsLive) into.Add(t.GameObject);
    }
}

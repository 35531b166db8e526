using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>Screen-wide pointer receiver shown with the hall; hands its events to the game controller.</summary>
/// <remarks>Main thread only. Events arriving before a game controller exists are dropped.</remarks>
public sealed class TouchPad : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public void OnPointerDown(PointerEventData eventData) => GamePlay.Instance?.OnPointerDown(eventData);
    public void OnPointerUp(PointerEventData eventData) => GamePlay.Instance?.OnPointerUp(eventData);
    public void OnDrag(PointerEventData eventData) => GamePlay.Instance?.OnDrag(eventData);
}

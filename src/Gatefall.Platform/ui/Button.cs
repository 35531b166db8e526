namespace Gatefall.Platform.UI;

/// <summary>A control that calls <see cref="onClick"/> when pressed and released over it while interactable.</summary>
/// <remarks>Main thread only. Listeners run inside the event system's frame step, before any physics step.</remarks>
public class Button : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class ButtonClickedEvent : UiEvent;

    [ContentField] private ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent onClick { get => _onClick; set => _onClick = value ?? new ButtonClickedEvent(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code; ignored when it is inactive or not interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }
}

namespace Gatefall.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint }

/// <summary>
/// Base of the controls: tracks whether the pointer is over it and pressing it, and tints its
/// <see cref="targetGraphic"/> with the colour block's colour for the state it is in.
/// </summary>
/// <remarks>
/// Main thread only. Subclasses that tint differently override <see cref="DoStateTransition"/>; it runs
/// whenever the state changes, and once with <c>instant</c> set when the control becomes enabled.
/// A control under a <see cref="CanvasGroup"/> that is not interactable counts as disabled.
/// </remarks>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [ContentField] private bool _interactable = true;
    [ContentField] private Transition _transition = Transition.ColorTint;
    [ContentField] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [ContentField] private Graphic? _targetGraphic;

    private SelectionState? _shown;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; Refresh(false); }
    }

    public Transition transition { get => _transition; set => _transition = value; }
    public ColorBlock colors { get => _colors; set { _colors = value; _shown = null; Refresh(true); } }

    /// <summary>The graphic tinted; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic { get => _targetGraphic ?? GameObject.GetComponent<Graphic>(); set => _targetGraphic = value; }

    /// <summary>Interactable itself and under no group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { interactable: false } g && g.IsActiveAndEnabled) return false;
        return true;
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown && isPointerInside ? SelectionState.Pressed
        : isPointerDown || isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void OnEnable()
    {
        _shown = null;
        Refresh(true);
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        _shown = null;
    }

    /// <summary>Re-tints if the state changed (a group's interactable switch is noticed here).</summary>
    protected internal override void Update() => Refresh(false);

    private void Refresh(bool instant)
    {
        if (!IsLive || !IsActiveAndEnabled) return;
        var state = currentSelectionState;
        if (_shown == state) return;
        _shown = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != Transition.ColorTint || targetGraphic is not { } g) return;
        var c = state switch
        {
            SelectionState.Normal => _colors.normalColor,
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => Color.White,
        };
        g.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        isPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        isPointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Refresh(false); }
}

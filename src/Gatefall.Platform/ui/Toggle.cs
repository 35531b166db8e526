namespace Gatefall.Platform.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/>, which shows or hides <see cref="graphic"/> (the
/// check mark) and calls <see cref="onValueChanged"/>. In a <see cref="ToggleGroup"/> turning one on turns
/// the others off, and the last one on stays on unless the group allows switching off.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class ToggleEvent : UiEvent<bool>;

    [ContentField] private bool _isOn;
    [ContentField] private Graphic? _graphic;
    [ContentField] private ToggleGroup? _group;
    [ContentField] private ToggleEvent _onValueChanged = new();

    public ToggleEvent onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new ToggleEvent(); }

    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowGraphic(); } }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Register(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        if (!value && _group is { allowSwitchOff: false } g && g.IsOnlyOneOn(this) && IsActiveAndEnabled) return;
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) _onValueChanged.Invoke(value);
    }

    private void ShowGraphic() => _graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }
}

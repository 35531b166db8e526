using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>One cell of the skin shop: the skin's picture (or the locked picture), the draw's highlight and the
/// worn marker; its toggle, in the shop's group, wears the skin.</summary>
/// <remarks>Main thread only. While the toggle is on the cell shows its worn marker; the skin is put on when the
/// toggle turns on (once, not again every frame), on the play switcher and the shop's preview.</remarks>
public sealed class SingeSkin : Behaviour
{
    /// <summary>The cell's skin; its name is the skin's name.</summary>
    public Sprite? Sp;
    public Image? Icon;
    /// <summary>Highlight of the unlock draw.</summary>
    public Transform? Select;
    /// <summary>Marker of the worn skin.</summary>
    public Transform? Use;

    private Toggle? toggle;
    private bool m_worn;

    public Toggle? Toggle => toggle ??= GameObject.GetComponent<Toggle>();

    protected override void Start() => toggle ??= GameObject.GetComponent<Toggle>();

    /// <summary>Makes the cell owned: its picture, an interactable toggle, the skin's key in the store; then wears it.</summary>
    public void UnlockSkin()
    {
        Select?.GameObject.SetActive(false);
        if (Icon is not null && Sp is not null)
        {
            Icon.sprite = Sp;
            Icon.color = Color.White;
        }
        if (Toggle is { } t) t.interactable = true;
        if (Sp is not null) NamedSkins.Own(Sp.name);
        if (Toggle is { } on) on.isOn = true;
    }

    protected override void Update()
    {
        bool isOn = Toggle?.isOn == true;
        Use?.GameObject.SetActive(isOn);
        if (!isOn)
        {
            m_worn = false;
            return;
        }
        if (m_worn || Sp is null) return;
        m_worn = true;
        PlaySkinManager.Instance?.ChangePlaySkin(Sp.name);
        SkinShopPlayer.Instance?.ChangePlaySkin(Sp.name);
        SkinShop.Instance?.ShowPreview(Sp);
    }
}

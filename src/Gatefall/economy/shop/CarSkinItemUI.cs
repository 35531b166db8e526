using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>
/// One cell of the coin shop: a catalogue row's icon (or the locked picture), a frame for the worn skin, a frame
/// for the draw's highlight and a one-shot unlock effect.
/// </summary>
/// <remarks>Main thread. The shop sets <see cref="onClick"/> and calls <see cref="Setup"/> when it fills a page;
/// the cell's button calls <see cref="OnClick"/>. The cell never writes the store.</remarks>
public sealed class CarSkinItemUI : Behaviour
{
    public Image? Icon;

    /// <summary>The picture shown while the skin is locked.</summary>
    public Sprite? UnlockSprite;

    /// <summary>Sprite name used when the template leaves <see cref="UnlockSprite"/> unset.</summary>
    public string unlockSpriteName = "UI/lock";

    /// <summary>Tint of the locked picture, so a locked cell reads as a placeholder rather than a skin.</summary>
    public Color lockedTint = new(0.62f, 0.68f, 0.8f, 1f);

    /// <summary>The frame marking the worn skin.</summary>
    public GameObject? BgSelect;

    /// <summary>The frame marking the draw's current highlight.</summary>
    public GameObject? BgRandoming;

    /// <summary>The row shown; null until <see cref="Setup"/>.</summary>
    [NonSerialized] public CarSkinInfo? Data;

    /// <summary>Called with this cell by <see cref="OnClick"/>; the shop sets it.</summary>
    [NonSerialized] public Action<CarSkinItemUI>? onClick;

    /// <summary>The unlock effect (state "Play"); its object stays hidden until it is used.</summary>
    public Animator? Anim;

    public const string UnlockState = "Play";

    protected override void Awake()
    {
        if (UnlockSprite is null && unlockSpriteName.Length > 0) UnlockSprite = SpriteLibrary.Shared.Load(unlockSpriteName);
    }

    protected override void Start() => Anim?.GameObject.SetActive(false);

    public void Setup(CarSkinInfo data)
    {
        Data = data;
        RefreshIcon();
        BgSelect?.SetActive(Game.SkinManager.CurrentSkinId.Value == data.SkinId);
        BgRandoming?.SetActive(false);
    }

    /// <summary>The skin's icon when the row is owned, the locked picture otherwise.</summary>
    public void RefreshIcon()
    {
        if (Icon is null || Data is null) return;
        bool owned = Data.IsUnlock;
        Icon.sprite = owned ? Data.GetIconprite() : UnlockSprite;
        Icon.color = owned ? Color.White : lockedTint;
    }

    /// <summary>True while the cell shows the locked picture (a draw's winner keeps it until the draw reveals it).</summary>
    public bool ShowsLocked => Icon is not null && Data is not null && Icon.sprite == UnlockSprite;

    public void SetSelect(bool sel) => BgSelect?.SetActive(sel);

    public void SetRandoming(bool b) => BgRandoming?.SetActive(b);

    public bool IsSelected => BgSelect is { ActiveSelf: true };

    public bool IsRandoming => BgRandoming is { ActiveSelf: true };

    public void PlayunlockAnim()
    {
        if (Anim is null) return;
        Anim.GameObject.SetActive(true);
        Anim.Play(UnlockState, 0, 0f);
    }

    /// <summary>Bound to the cell's button.</summary>
    public void OnClick() => onClick?.Invoke(this);
}

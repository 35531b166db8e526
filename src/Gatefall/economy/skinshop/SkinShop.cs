using System.Collections;
using Gatefall.Analytics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;
using Gatefall.Screens;

namespace Gatefall.Economy;

/// <summary>
/// The skin shop of named skins: a cell per skin, owned ones worn by their toggle, locked ones shown as a lock. The
/// unlock button asks for a rewarded video; when it earns its reward a 3-second draw hops over the locked cells and
/// unlocks where it stops (the last locked skin is unlocked at once and the button goes).
/// </summary>
/// <remarks>
/// Main thread only. Opened by <see cref="UIManager.ShowSkinShop"/> (at most one). The first skin is always owned:
/// it is the coin shop's skin, and its picture is the icon of the catalogue skin worn. Ownership is a store key per
/// skin name (<see cref="NamedSkins"/>). Pictures come from "CarSkinIcon/" by the names in <see cref="skinNames"/>.
/// </remarks>
public sealed class SkinShop : UISingletonScreen<SkinShop>
{
    public const float DrawSeconds = 3f, HopWait = 0.3f;

    /// <summary>The named skins in shop order; the first is the coin shop's skin.</summary>
    public string[] skinNames = [];
    public Sprite[] SkinIcon = [];
    public Sprite? UnknownIcon;
    /// <summary>The sprite name of the locked picture.</summary>
    public string unknownIcon = "UI/lock";
    /// <summary>The cells, in the order of <see cref="skinNames"/>.</summary>
    public Transform[] skins = [];
    public GameObject? BtnUnlockSkin;
    /// <summary>Tint of a locked cell's picture (an owned one is drawn untinted).</summary>
    public Color lockedTint = new(0.72f, 0.75f, 0.82f, 1f);
    /// <summary>Large picture of the skin worn.</summary>
    public Image? Preview;

    public List<Transform> LockedSkin = new();

    private bool CanIUnlock = true;
    private float StartTime;

    /// <summary>No unlock is under way (no video asked for, no draw running).</summary>
    public bool CanUnlock => CanIUnlock;

    protected override void OnScreenCreated()
    {
        base.OnScreenCreated();
        if (SkinIcon.Length == 0) SkinIcon = skinNames.Select((n, i) => i == 0 ? CatalogueSprite(n) : SpriteLibrary.Shared.Load(CarSkinInfo.IconFolder + n)).ToArray();
        UnknownIcon ??= SpriteLibrary.Shared.Load(unknownIcon);
    }

    protected override void Start() => InitSkin();

    public void InitSkin()
    {
        if (SkinIcon.Length == 0) return;
        if (!NamedSkins.IsOwned(SkinIcon[0].name)) NamedSkins.Own(SkinIcon[0].name);
        LockedSkin.Clear();
        for (int i = 0; i < SkinIcon.Length && i < skins.Length; i++)
        {
            var cell = skins[i].GameObject.GetComponent<SingeSkin>();
            if (cell is not null) cell.Sp = SkinIcon[i];
            bool owned = NamedSkins.IsOwned(SkinIcon[i].name);
            if (skins[i].Find("AvatarBG")?.Find("icon_Avatar")?.GameObject.GetComponent<Image>() is { } image)
            {
                image.sprite = owned ? SkinIcon[i] : UnknownIcon;
                image.color = owned ? Color.White : lockedTint;
            }
            if (skins[i].GameObject.GetComponent<Toggle>() is { } toggle) toggle.interactable = owned;
            if (!owned) LockedSkin.Add(skins[i]);
        }
        int worn = Preferences.HasKey(SkinKeys.SkinName) ? GetIdxByName(Preferences.GetString(SkinKeys.SkinName)) : 0;
        if (worn < skins.Length && skins[worn].GameObject.GetComponent<Toggle>() is { } on) on.isOn = true;
        ButtonIsShow();
    }

    /// <summary>The cell of the skin named <paramref name="str"/>; the first cell when none is.</summary>
    public int GetIdxByName(string str) => Math.Max(0, Array.FindIndex(SkinIcon, s => s.name == str));

    /// <summary>Hides the unlock button once every skin is owned.</summary>
    public void ButtonIsShow()
    {
        if (SkinIcon.All(s => NamedSkins.IsOwned(s.name))) BtnUnlockSkin?.SetActive(false);
    }

    /// <summary>The unlock button: asks for a rewarded video; the draw runs only when it earns its reward.</summary>
    public void ClickUnlockSkin()
    {
        if (!CanIUnlock || LockedSkin.Count == 0) return;
        CanIUnlock = false;
        GAWrapper.Instance?.DE_ShopRandom();
        RewardedVideo.Request(rewarded =>
        {
            if (!RewardPopups.IsOpen(this)) return;
            if (!rewarded)
            {
                CanIUnlock = true;
                return;
            }
            GAWrapper.Instance?.RE_ShopVideoSkin();
            UnlockSkin();
        });
    }

    /// <summary>Unlocks one locked skin: at once when one is left, else by the draw; nothing when none is.</summary>
    public void UnlockSkin()
    {
        if (LockedSkin.Count == 0)
        {
            CanIUnlock = true;
            return;
        }
        if (LockedSkin.Count == 1)
        {
            Unlock(0);
            BtnUnlockSkin?.SetActive(false);
            CanIUnlock = true;
            return;
        }
        // A draw under way takes no second unlock, however it was started.
        CanIUnlock = false;
        StartTime = Time.UnscaledTime;
        StartCoroutine(DrawCo());
    }

    public void CloseSkinShop()
    {
        if (GamePlay.Instance?.LevelText is { IsLive: true } caption) caption.SetActive(true);
        GameObject.Destroy(GameObject);
    }

    /// <summary>Shows <paramref name="skin"/> in the large picture.</summary>
    public void ShowPreview(Sprite skin)
    {
        if (Preview is not null) Preview.sprite = skin;
    }

    private IEnumerator DrawCo()
    {
        int previous = 0;
        while (Time.UnscaledTime - StartTime <= DrawSeconds)
        {
            int k;
            do k = GameRandom.Shared.Range(0, LockedSkin.Count);
            while (k == previous);
            for (int i = 0; i < LockedSkin.Count; i++)
                if (LockedSkin[i].GameObject.GetComponent<SingeSkin>()?.Select is { } mark) mark.GameObject.SetActive(i == k);
            previous = k;
            yield return new WaitForSeconds(HopWait);
        }
        Unlock(previous);
        CanIUnlock = true;
    }

    private void Unlock(int lockedIndex)
    {
        var cell = LockedSkin[lockedIndex];
        LockedSkin.RemoveAt(lockedIndex);
        cell.GameObject.GetComponent<SingeSkin>()?.UnlockSkin();
    }

    // The coin shop's skin is the catalogue row worn, so its cell pictures that row's icon under the skin's own name.
    private static Sprite CatalogueSprite(string name)
    {
        var catalogue = Framework.Game.SkinManager;
        if (!catalogue.IsLoaded) catalogue.Init();
        var icon = catalogue.GetCurrSkinInfo()?.GetIconprite();
        return icon is null ? SpriteLibrary.Shared.Load(CarSkinInfo.IconFolder + name) : new Sprite(name, icon.width, icon.height, icon.texturePath);
    }
}

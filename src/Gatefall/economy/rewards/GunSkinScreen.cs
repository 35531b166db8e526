using System.Collections;
using System.Globalization;
using Gatefall.Analytics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;
using Gatefall.Screens;

namespace Gatefall.Economy;

/// <summary>
/// The skin progress pop-up: a bar toward the next named skin that gains 25 % each time it shows. At 100 % the skin
/// is won (owned from then on) and a no-thanks button shows 2 s later; otherwise the pop-up closes itself a second
/// after the bar has filled. Closing opens the success screen, or, at the level <c>PlaySkinManager.LevelSkin</c>
/// names, hands over to the controller's skin reward. Once every skin on the bar is owned it shows a finished state.
/// </summary>
/// <remarks>
/// Main thread only. Progress ("weapon_sched") and the skin on the bar ("weapon_idx", an index into
/// <see cref="skinNames"/>) are stored when a showing completes, never before; a skin owned by other means is passed
/// over and the progress carries on toward the next one. The level advance belongs to the success sequence alone:
/// this pop-up never touches <c>LevelNum</c>.
/// </remarks>
public sealed class GunSkinScreen : UISingletonScreen<GunSkinScreen>
{
    public const string IdxKey = "weapon_idx", SchedKey = "weapon_sched";
    public const float Step = 0.2f, StepWait = 0.01f, Gain = 25f, HoldSeconds = 1f;

    /// <summary>The named skins on the bar, in order; each is its icon's name under "CarSkinIcon/".</summary>
    public string[] skinNames = [];
    public Sprite[] weaponBg = [];
    public Sprite[] weapon = [];
    public Image? Img_weaponBg, Img_weapon, Img_getWeapon;
    public Text? Text;
    /// <summary>The name of the skin on the bar.</summary>
    public Text? SkinTitle;
    /// <summary>A bar that follows the fill of <see cref="Img_weapon"/>.</summary>
    public Image? ProgressBar;
    /// <summary>Shown while the bar fills; hidden when a skin is won.</summary>
    public GameObject? Geting;
    /// <summary>Shown when a skin is won.</summary>
    public GameObject? Get;
    /// <summary>Shown instead of the bar once every skin on it is owned.</summary>
    public GameObject? Finished;
    public GameObject? NoThinks;

    public int idx;
    public float Sched;

    /// <summary>Every skin on the bar is owned: the pop-up shows its finished state.</summary>
    public bool IsFinished => idx >= weapon.Length;

    /// <summary>The skin the last showing won, or null.</summary>
    public string? WonSkin { get; private set; }

    protected override void OnScreenCreated()
    {
        base.OnScreenCreated();
        if (weapon.Length == 0 && skinNames.Length > 0)
        {
            weapon = skinNames.Select(n => SpriteLibrary.Shared.Load(CarSkinInfo.IconFolder + n)).ToArray();
            weaponBg = weapon;
        }
    }

    protected override void Start()
    {
        if (Preferences.HasKey(IdxKey)) idx = Preferences.GetInt(IdxKey);
        if (Preferences.HasKey(SchedKey)) Sched = Preferences.GetFloat(SchedKey);
        idx = Math.Max(0, idx);
        Sched = Math.Clamp(Sched, 0f, 100f);
        while (idx < weapon.Length && NamedSkins.IsOwned(NameAt(idx))) idx++;
        Get?.SetActive(false);
        if (IsFinished)
        {
            ShowFinished();
            return;
        }
        Finished?.SetActive(false);
        Geting?.SetActive(true);
        NoThinks?.SetActive(false);
        ShowSkin(idx);
        if (Img_weapon is not null) Img_weapon.fillAmount = Sched / 100f;
        SetText(Sched.ToString(CultureInfo.InvariantCulture) + "%");
        StartCoroutine(ProgressCo());
    }

    public void ClickGetSkin() { }

    public void Next() => GameObject.Destroy(GameObject);

    public void ClickNothinks() => Next();

    protected override void OnScreenDestroyed()
    {
        base.OnScreenDestroyed();
        var game = GamePlay.Instance;
        if (game is { GameState: GameState.Result } && PlaySkinManager.Instance is { } skins
            && (uint)skins.levelSkin_idx < (uint)skins.LevelSkin.Length && game.CurrentLevel == skins.LevelSkin[skins.levelSkin_idx])
            game.GetRewardSkin();
        else
            RewardPopups.ShowSuccessIfStillDue();
    }

    private IEnumerator ProgressCo()
    {
        float target = Sched + Gain;
        while (Sched < target)
        {
            yield return new WaitForSeconds(StepWait);
            Sched += Step;
            if (Img_weapon is not null) Img_weapon.fillAmount += Step / 100f;
            SetText(((int)Math.Min(Sched, target)).ToString(CultureInfo.InvariantCulture) + "%");
        }
        Sched = target;
        if (Img_weapon is not null) Img_weapon.fillAmount = target / 100f;
        SetText(Sched.ToString(CultureInfo.InvariantCulture) + "%");
        yield return new WaitForSeconds(HoldSeconds);
        if (Sched < 100f)
        {
            Preferences.SetFloat(SchedKey, Sched);
            Preferences.SetInt(IdxKey, idx);
            GameObject.Destroy(GameObject);
            yield break;
        }
        // The skin is owned before the bar moves on, so a game closed between the writes keeps the prize and
        // passes over it next time instead of winning it twice.
        string won = NameAt(idx);
        NamedSkins.Own(won);
        WonSkin = won;
        if (Img_getWeapon is not null) Img_getWeapon.sprite = weapon[idx];
        idx += 1;
        Sched = 0f;
        Preferences.SetFloat(SchedKey, Sched);
        Preferences.SetInt(IdxKey, idx);
        Geting?.SetActive(false);
        Get?.SetActive(true);
        GAWrapper.Instance?.PE_GunSkinPopupClickButton(GamePlay.Instance?.CurrentLevel ?? 0);
        StartCoroutine(RewardPopups.ShowLater(NoThinks));
    }

    private void ShowFinished()
    {
        Geting?.SetActive(false);
        Finished?.SetActive(true);
        if (weapon.Length > 0)
        {
            ShowSkin(weapon.Length - 1);
            if (Img_weapon is not null) Img_weapon.fillAmount = 1f;
        }
        SetText("100%");
        StartCoroutine(RewardPopups.ShowLater(NoThinks));
    }

    private void ShowSkin(int i)
    {
        if (Img_weaponBg is not null && i < weaponBg.Length) Img_weaponBg.sprite = weaponBg[i];
        if (Img_weapon is not null) Img_weapon.sprite = weapon[i];
        if (Img_getWeapon is not null) Img_getWeapon.sprite = weapon[i];
        if (SkinTitle is not null) SkinTitle.text = NameAt(i);
    }

    private string NameAt(int i) => i < skinNames.Length ? skinNames[i] : weapon[i].name;

    private void SetText(string s)
    {
        if (Text is not null) Text.text = s;
        if (ProgressBar is not null && Img_weapon is not null) ProgressBar.fillAmount = Img_weapon.fillAmount;
    }
}

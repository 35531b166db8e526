using System.Collections;
using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>
/// The skin reward pop-up: offers one locked catalogue skin for a rewarded video, with a cancel button that shows
/// after 2 s. Closing it, either way, opens the success screen.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="PlayerSkins"/> is filled from the catalogue when the pop-up is made, each icon at the
/// index equal to its row's <c>SkinId</c>, so the index <see cref="Setup(string)"/> finds is the id the grant unlocks and wears.
/// The offered id stays in <c>SkinRewardToPlayed</c> until the offer ends, so an offer cut short by a closed game
/// offers the same skin next time. The grant runs only on a rewarded outcome; without one the player keeps what they had.
/// </remarks>
public sealed class SkinReward : Behaviour
{
    public const float GrantDelay = 0.2f, FailDelay = 0.1f;

    public Image? Icon;
    /// <summary>Cancel button, hidden for the first 2 s.</summary>
    public GameObject? BtnCancel;
    public Button? Btn_Getskin;
    /// <summary>Shown for a moment when no video could be played, before the pop-up closes.</summary>
    public GameObject? NetworkFail;
    /// <summary>One icon per catalogue id (index = <c>SkinId</c>; ids without a row hold none); sprite name = icon name.</summary>
    public Sprite?[] PlayerSkins = [];
    public bool NextShowSuccScreen = true;

    private int m_skinId = -1;
    private string SkinName = "";
    private bool m_asking;

    /// <summary>The catalogue id on offer; -1 before <see cref="Setup(string)"/> or for an unknown name.</summary>
    public int OfferedSkinId => m_skinId;

    /// <summary>A rewarded video is on its way.</summary>
    public bool IsWaitingForVideo => m_asking;

    protected override void Awake()
    {
        var catalogue = Game.SkinManager;
        if (!catalogue.IsLoaded) catalogue.Init();
        int top = catalogue.SkinList.Count == 0 ? -1 : catalogue.SkinList.Max(r => r.SkinId);
        PlayerSkins = new Sprite?[Math.Max(0, top + 1)];
        foreach (var row in catalogue.SkinList)
            if (row.SkinId >= 0 && PlayerSkins[row.SkinId] is null) PlayerSkins[row.SkinId] = row.GetIconprite();
    }

    protected override void Start()
    {
        NetworkFail?.SetActive(false);
        StartCoroutine(RewardPopups.ShowLater(BtnCancel));
    }

    /// <summary>The index of the first icon named <paramref name="str"/>; -1 when none is.</summary>
    public int GetIdxByName(string str) => Array.FindIndex(PlayerSkins, s => s?.name == str);

    /// <summary>Offers the skin whose icon is named <paramref name="str"/>.</summary>
    public void Setup(string str)
    {
        SkinName = str;
        m_skinId = GetIdxByName(str);
        if (Icon is not null && m_skinId >= 0) Icon.sprite = PlayerSkins[m_skinId];
        if (m_skinId >= 0) Game.User.SkinRewardToPlayed.Value = m_skinId;
    }

    /// <summary>Offers the catalogue row <paramref name="skinId"/>.</summary>
    public void Setup(int skinId)
    {
        if (skinId >= 0 && skinId < PlayerSkins.Length && PlayerSkins[skinId] is { } icon) Setup(icon.name);
    }

    /// <summary>The use button: asks for a rewarded video; the skin is granted only when it earns its reward.</summary>
    public void OnClickUse()
    {
        if (m_asking) return;
        GAWrapper.Instance?.PE_SkinRewardClick(true, CurrentLevel);
        m_asking = true;
        RewardedVideo.Request(rewarded =>
        {
            if (!RewardPopups.IsOpen(this)) return;
            StartCoroutine(rewarded ? GrantCo() : FailCo());
        });
    }

    public void OnClickCancel()
    {
        if (m_asking) return;
        Game.User.SkinRewardToPlayed.Value = -1;
        GAWrapper.Instance?.PE_SkinRewardClick(false, CurrentLevel);
        Close();
    }

    private IEnumerator GrantCo()
    {
        yield return new WaitForSecondsRealtime(GrantDelay);
        var user = Game.User;
        user.SkinRewardToPlayed.Value = -1;
        if (m_skinId >= 0)
        {
            var catalogue = Game.SkinManager;
            catalogue.UnlockSkin(m_skinId);
            // Wearing a new catalogue id puts the play switcher on its catalogue model by itself.
            catalogue.CurrentSkinId.Value = m_skinId;
            user.LastSkinRewardLevel.Value = user.LevelNum;
            var ga = GAWrapper.Instance;
            ga?.PE_SkinPopupClickButton(CurrentLevel);
            ga?.RE_VideoSkin();
        }
        Close();
    }

    private IEnumerator FailCo()
    {
        NetworkFail?.SetActive(true);
        yield return new WaitForSecondsRealtime(FailDelay);
        Game.User.SkinRewardToPlayed.Value = -1;
        Close();
    }

    private void Close()
    {
        m_asking = false;
        RewardPopups.CloseToSuccess(GameObject);
    }

    private static int CurrentLevel => GamePlay.Instance?.CurrentLevel ?? 0;
}

using Gatefall.Feedback;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// The hall screen: opens the settings screen and starts a level chosen in its list (<see cref="LevelItemList"/>).
/// A level above the one reached cannot be played; a click on it shows a short message for <see cref="toastSeconds"/>.
/// </summary>
/// <remarks>Main thread only. The screen manager shows and hides its object (<c>ShowHallUI</c>, <c>ShowResultUI</c>);
/// the list refreshes itself each time the object is shown.</remarks>
public sealed class MainScreen : Behaviour
{
    /// <summary>The message shown for a locked level; hidden until then.</summary>
    public GameObject? LockToast;
    public Text? LockToastText;
    public LevelItemList? LevelList;
    /// <summary>The label of the play button, showing the level reached.</summary>
    public Text? PlayLabel;
    public float toastSeconds = 1.6f;
    /// <summary>Everything the hall draws. The hall object stays active under the HUD after a level starts,
    /// so its pictures show only while the game is in the hall and leave the maze uncovered in play.</summary>
    public GameObject? Panel;

    [NonSerialized] public int m_lockedLevel;

    protected override void OnEnable()
    {
        SyncPanel();
        RefreshPlayLabel();
    }

    protected override void LateUpdate() => SyncPanel();

    private void SyncPanel()
    {
        bool inHall = GamePlay.Instance is not { } play || play.GameState == GameState.Hall;
        if (Panel is null || Panel.ActiveSelf == inHall) return;
        Panel.SetActive(inHall);
        if (inHall) RefreshPlayLabel();
    }

    /// <summary>Bound to the hall's settings button.</summary>
    public void ClickSetting()
    {
        AudioManager.Instance?.PlayButtonSound();
        UIManager.Instance?.ShowSettingScreen();
    }

    /// <summary>Bound to the hall's coin-shop button.</summary>
    public void ClickCoinShop()
    {
        AudioManager.Instance?.PlayButtonSound();
        UIManager.Instance?.ShowCoinShop();
    }

    /// <summary>Bound to the hall's skin-shop button.</summary>
    public void ClickSkinShop()
    {
        AudioManager.Instance?.PlayButtonSound();
        UIManager.Instance?.ShowSkinShop();
    }

    /// <summary>Bound to the play button: the level reached.</summary>
    public void ClickPlay() => OnClickLevel(Game.User.LevelNum);

    /// <summary>Plays level <paramref name="lv"/> when it has been reached; otherwise shows the locked-level message.</summary>
    public void OnClickLevel(int lv)
    {
        AudioManager.Instance?.PlayButtonSound();
        if (Game.User.LevelNum >= lv)
        {
            GamePlay.Instance?.Play(lv);
            return;
        }
        m_lockedLevel = lv;
        ShowLockLevelToast();
    }

    /// <summary>Shows "Finish level N first" for the locked level last clicked (N is the level before it, whose pass
    /// opens it), then hides it after a while.</summary>
    public void ShowLockLevelToast()
    {
        if (LockToast is null || m_lockedLevel <= 0) return;
        if (LockToastText is not null) LockToastText.text = LockedMessage(m_lockedLevel);
        LockToast.SetActive(true);
        CancelInvoke(nameof(ToastEnd));
        Invoke(nameof(ToastEnd), toastSeconds);
    }

    public static string LockedMessage(int level) => $"Finish level {Math.Max(1, level - 1)} first";

    public void ToastEnd() => LockToast?.SetActive(false);

    /// <summary>Rebuilds the entries and the play button against the level reached.</summary>
    public void RefreshLevelList()
    {
        LevelList?.Refresh();
        RefreshPlayLabel();
    }

    private void RefreshPlayLabel()
    {
        if (PlayLabel is not null) PlayLabel.text = $"PLAY LEVEL {Game.User.LevelNum}";
    }
}

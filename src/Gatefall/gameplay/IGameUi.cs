using Gatefall.Platform.UI;

namespace Gatefall.Gameplay;

/// <summary>
/// Everything gameplay asks of the user interface: which of the hall, the HUD and the result pop-ups is up,
/// the HUD's captions, the settings screen and the loading mask. The screen manager implements it and attaches
/// itself through <see cref="GamePlay.AttachUi"/>; gameplay never names a screen type, so the dependency points
/// one way, from the screens to gameplay.
/// </summary>
/// <remarks>
/// Main thread only. Gameplay reads the live implementation through <see cref="GamePlay.Ui"/> at each use and
/// does nothing when there is none (a level played headless without screens). Each call does its work at
/// once; a pop-up it opens wakes inside the call.
/// </remarks>
public interface IGameUi
{
    /// <summary>The HUD of a level in play, or null when the interface has none.</summary>
    GameScreen? Hud { get; }

    /// <summary>Full-screen mask the controller shows opaque while a level reloads, then fades out; null when absent.</summary>
    Image? LoadingMask { get; }

    /// <summary>The hall: the level list and the input pad, no HUD and no pop-up.</summary>
    void ShowHall();

    /// <summary>The HUD of a level in play; pop-ups go.</summary>
    void ShowPlay();

    /// <summary>The hall and the input pad go, and so do the pop-ups.</summary>
    void ShowResult();

    /// <summary>The failure pop-up over a hidden HUD; at most one is open.</summary>
    void ShowFailure();

    /// <summary>The success pop-up over a hidden HUD; at most one is open.</summary>
    void ShowSuccess();

    /// <summary>The skin reward pop-up after a pass, or the success pop-up when no skin is left to offer.</summary>
    void ShowSkinReward();

    /// <summary>Presses the way on of the reward pop-up that is up, as a player taking the offer would: its reward
    /// button once (the pop-up then waits for the rewarded video), or its close button when it offers no video and the
    /// button shows. False when no reward pop-up is up or it has nothing to press yet.</summary>
    bool PressRewardPopup();

    /// <summary>True while a success pop-up is up, its next button showing or not.</summary>
    bool IsSuccessOpen { get; }

    /// <summary>True while a success pop-up is up with its next button showing (or one that has no such button).</summary>
    bool IsSuccessNextReady { get; }

    /// <summary>Presses the success pop-up's next button, as a tap on it would; false when no success pop-up is up.</summary>
    bool PressSuccessNext();

    /// <summary>One more settings pop-up above everything else.</summary>
    void ShowSettings();

    /// <summary>The HUD's ball-count label.</summary>
    void SetScore(long score);

    /// <summary>The HUD's level caption and ball-count label at the start of an attempt or on the way to the hall;
    /// the caption, the reset button and the counters show again, the fast-forward control goes.</summary>
    void ResetHud(int levelNum, long score);
}

using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;

namespace Gatefall.Screens;

// The reward pop-ups between a passed level and the success screen; each closes to the success screen itself.
public sealed partial class UIManager
{
    // The skin reward is a plain behaviour, not a single-instance screen, so the manager keeps the one it made.
    private SkinReward? m_skinReward;

    /// <summary>The pop-up of the reward cadence after the level just passed, or the success screen when none is due.</summary>
    /// <remarks>Called by the success sequence before it moves the profile on, so a pass of the level reached
    /// still finds <c>LevelNum</c> equal to the level passed.</remarks>
    public void ShowAfterPass()
    {
        var game = GamePlay.Instance;
        if (game is null || IsRewardPopupOpen)
        {
            ShowSuccScreen();
            return;
        }
        var user = Game.User;
        var catalogue = Game.SkinManager;
        if (!catalogue.IsLoaded) catalogue.Init();
        var kind = RewardCadence.Choose(game.CurrentLevel, game.Level?.stars?.starnum ?? 0, game.CurrentLevel == user.LevelNum,
            user.LastSkinRewardLevel.Value, catalogue.HasVideoRewardSkin());
        ShowRewardPopup(kind);
    }

    /// <summary>Opens the reward pop-up of <paramref name="kind"/> over a hidden HUD (the success screen for none).</summary>
    public void ShowRewardPopup(RewardPopupKind kind)
    {
        switch (kind)
        {
            case RewardPopupKind.SkinReward: ShowSkinReward(); break;
            case RewardPopupKind.BonusCoins: if (!BounusMoney.HasLiveInstance) OpenPopup(BounusMoneyTemplate); break;
            case RewardPopupKind.Progress: if (!GunSkinScreen.HasLiveInstance) OpenPopup(GunSkinScreenTemplate); break;
            default: ShowSuccScreen(); break;
        }
    }

    /// <summary>Offers a locked catalogue skin (the one an interrupted offer named, if it is still locked); the
    /// success screen when every skin is owned or the pop-up cannot be made.</summary>
    public void ShowSkinReward()
    {
        if (m_skinReward is { IsLive: true }) return;
        var catalogue = Game.SkinManager;
        if (!catalogue.IsLoaded) catalogue.Init();
        int pending = Game.User.SkinRewardToPlayed.Value;
        var skin = catalogue.GetSkinInfo(pending) is { IsUnlock: false } kept ? kept : catalogue.GetRandVideoRewardSkin();
        var popup = skin is null ? null : OpenPopup(SkinRewardTemplate)?.GetComponent<SkinReward>();
        if (popup is null)
        {
            ShowSuccScreen();
            return;
        }
        popup.Setup(skin!.SkinId);
        m_skinReward = popup;
    }

    /// <summary>The skin reward pop-up that is up, or null.</summary>
    public SkinReward? OpenSkinReward => m_skinReward is { IsLive: true } r && !r.GameObject.IsDestroyRequested ? r : null;

    /// <summary>A reward pop-up stands between the level and the success screen.</summary>
    public bool IsRewardPopupOpen => m_skinReward is { IsLive: true } || BounusMoney.HasLiveInstance || GunSkinScreen.HasLiveInstance;

    // The pop-up whose offer PressRewardPopup has taken: a video that did not pay is not asked for again.
    private Component? m_offerTaken;

    /// <summary>What a player taking every offer presses: the reward button of the skin reward and the bonus coins,
    /// once each (the pop-up then waits for the video); after a video that did not pay, and on the progress pop-up,
    /// its way out once it shows.</summary>
    public bool PressRewardPopup()
    {
        if (OpenSkinReward is { } reward)
        {
            if (reward.IsWaitingForVideo) return false;
            if (m_offerTaken != reward)
            {
                m_offerTaken = reward;
                reward.OnClickUse();
                return true;
            }
            if (reward.BtnCancel is not { IsLive: true, ActiveSelf: true }) return false;
            reward.OnClickCancel();
            return true;
        }
        if (BounusMoney.Instance is { IsLive: true } bonus && !bonus.GameObject.IsDestroyRequested)
        {
            if (bonus.IsWaitingForVideo || bonus.IsPaying) return false;
            if (m_offerTaken != bonus)
            {
                m_offerTaken = bonus;
                bonus.ClickGetRewardCoins();
                return true;
            }
            if (bonus.BtnNext is not { IsLive: true, ActiveSelf: true }) return false;
            bonus.ClickNoThanks();
            return true;
        }
        if (GunSkinScreen.Instance is { IsLive: true } progress && progress.NoThinks is { IsLive: true, ActiveSelf: true })
        {
            progress.ClickNothinks();
            return true;
        }
        return false;
    }

    private GameObject? OpenPopup(GameObject? template)
    {
        SetActive(GameScreen, false);
        return template is null ? null : Create(template, Popup);
    }
}

namespace Gatefall.Gameplay;

public sealed partial class GamePlay
{
    /// <summary>Plays <paramref name="level"/> chosen in the level list. Unlike a plain reset, the
    /// reset keeps this level instead of taking the level reached.</summary>
    public void Play(int level)
    {
        CurrentLevel = level;
        m_keepChosenLevel = true;
        ResetGame(false);
        EnterGameState();
    }

    /// <summary>The success screen's next-level action: plays the level reached.</summary>
    public void Restart()
    {
        ResetGame(false);
        EnterGameState();
    }

    public void NextLevel() => Restart();

    /// <summary>The HUD reset button: replays the same attempt without the guide.</summary>
    public void ResStartAgain()
    {
        isRestart = true;
        ResetGame(false);
        EnterGameState();
    }

    /// <summary>Back to play without a reset or reload.</summary>
    public void Revive() => EnterGameState();

    /// <summary>The first accepted touch of a level closes the HUD guide.</summary>
    public void PlayerStart() => Hud?.CloseGuide();

    /// <summary>The maze turned by the player's drag or keys: the swipe hint has done its job and is not shown
    /// again, in this run or the next.</summary>
    public void MazeTurned()
    {
        var user = Framework.Game.User;
        if (!user.SwipeHintSeen) user.SwipeHintSeen = true;
        Hud?.CloseGuide();
    }

    /// <summary>The skin progress pop-up hands over here at its chosen level: the skin reward is offered (the success
    /// screen when there is none to offer).</summary>
    public void GetRewardSkin() => Ui?.ShowSkinReward();

    public void OnOpenSettingScreen() { }

    public void OnCloseSettingScreen() { }
}

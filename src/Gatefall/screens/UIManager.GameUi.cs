/*
 * Implements the gameplay-facing interface explicitly, so these members are reached only through
 * IGameUi, and a call such as ShowSkinReward() inside one binds to the manager's public method
 * instead of recursing.
 */
using Gatefall.Gameplay;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

// What gameplay asks of the screens, each request mapped onto the manager's own switch of the same effect.
public sealed partial class UIManager
{
    GameScreen? IGameUi.Hud => GameScreen;

    Image? IGameUi.LoadingMask => loadingMaskImage;

    void IGameUi.ShowHall() => ShowHallUI();

    void IGameUi.ShowPlay() => ShowGameUI();

    void IGameUi.ShowResult() => ShowResultUI();

    void IGameUi.ShowFailure() => ShowFailUI();

    void IGameUi.ShowSuccess() => ShowAfterPass();

    void IGameUi.ShowSkinReward() => ShowSkinReward();

    bool IGameUi.PressRewardPopup() => PressRewardPopup();

    void IGameUi.ShowSettings() => ShowSettingScreen();

    bool IGameUi.IsSuccessOpen => SuccScreen.HasLiveInstance;

    /// <summary>
    /// A screen whose template sets no BtnNext counts as ready at once; with a button, it is ready
    /// only while that button is active.
    /// </summary>
    bool IGameUi.IsSuccessNextReady => SuccScreen.Instance is { IsLive: true, BtnNext: null or { ActiveSelf: true } };

    bool IGameUi.PressSuccessNext()
    {
        if (SuccScreen.Instance is not { IsLive: true } screen) return false;
        screen.ClickNextLevel();
        return true;
    }

    void IGameUi.ResetHud(int levelNum, long score) => ResetGameScreen(levelNum, score);
}

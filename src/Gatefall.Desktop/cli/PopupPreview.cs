using Gatefall.Desktop.Render;
using Gatefall.Economy;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Screens;

namespace Gatefall.Desktop.Cli;

/// <summary>Opens one of the reward pop-ups, the skin shop, the settings, the pause overlay or a result screen a few frames
/// into a screenshot run, so each can be looked at without playing up to it.</summary>
/// <remarks>Main thread; runs after a frame of the window's loop, on its runtime.</remarks>
public static class PopupPreview
{
    /// <summary>Frames the level gets in play, once the splash has gone, before the pop-up opens, so the shot shows it
    /// over a level.</summary>
    public const int OpenAfterFrame = 5;

    public static readonly string[] Names = ["skinshop", "skinreward", "bonus", "progress", "settings", "pause", "success", "fail"];

    /// <summary>The after-frame hook that opens <paramref name="name"/>; null for none.</summary>
    public static Action<Runtime, SceneRenderer>? After(string? name)
    {
        if (name is null) return null;
        int inPlay = 0;
        return (_, _) =>
        {
            // The splash covers the level for its last half second in play, and the pause key waits for it to go.
            if (GamePlay.Instance is not { GameState: GameState.Gaming } || UIManager.Instance is not { } ui || Launch.Instance is not null) return;
            if (++inPlay != OpenAfterFrame) return;
            switch (name)
            {
                case "skinshop": ui.ShowSkinShop(); break;
                case "skinreward": ui.ShowRewardPopup(RewardPopupKind.SkinReward); break;
                case "bonus": ui.ShowRewardPopup(RewardPopupKind.BonusCoins); break;
                case "settings": ui.ShowSettingScreen(); break;
                case "pause": ui.GetComponent<DesktopControls>()?.OpenPause(); break;
                case "success": ui.ShowSuccScreen(); break;
                case "fail": ui.ShowFailUI(); break;
                default: ui.ShowRewardPopup(RewardPopupKind.Progress); break;
            }
        };
    }
}

using System.Collections;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Screens;

namespace Gatefall.Economy;

/// <summary>What the reward pop-ups share: a button shown after a wait, and the close that leads on to the success screen.</summary>
/// <remarks>Main thread only.</remarks>
public static class RewardPopups
{
    /// <summary>Seconds (scaled time) before a pop-up's way out shows.</summary>
    public const float ButtonDelay = 2f;

    /// <summary>Hides <paramref name="button"/>, waits <paramref name="seconds"/> of scaled time, then shows it.</summary>
    public static IEnumerator ShowLater(GameObject? button, float seconds = ButtonDelay)
    {
        button?.SetActive(false);
        yield return new WaitForSeconds(seconds);
        if (button is { IsLive: true }) button.SetActive(true);
    }

    /// <summary>Removes the pop-up and opens the success screen.</summary>
    public static void CloseToSuccess(GameObject popup)
    {
        GameObject.Destroy(popup);
        ShowSuccessIfStillDue();
    }

    /// <summary>Opens the success screen unless the game has moved on (a new attempt, the hall, a closing scene):
    /// a pop-up swept away by a switch of screens must not bring a success screen back over the next level.</summary>
    public static void ShowSuccessIfStillDue()
    {
        if (GamePlay.Instance is not { GameState: GameState.Result } || UIManager.Instance is not { } ui) return;
        ui.ShowSuccScreen();
    }

    /// <summary>True while <paramref name="behaviour"/> is live and not on its way out.</summary>
    public static bool IsOpen(Behaviour behaviour) => behaviour.IsLive && !behaviour.GameObject.IsDestroyRequested;
}

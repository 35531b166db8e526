using Gatefall.Economy;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Input;

namespace Gatefall.Screens;

/// <summary>
/// Keyboard for the desktop: R is the HUD's reset button; P opens the pause overlay and closes it again (so do
/// Esc and a click anywhere on it); Esc closes the top-most pop-up, goes back from a result screen to the level
/// list, and in play is the HUD's back button.
/// </summary>
/// <remarks>
/// Main thread only; sits next to the screen manager. Keys act through the same operations as the controls
/// they stand for, so their rules (reset ignored on a verdict, the fail screen's replay) hold unchanged.
/// </remarks>
public sealed class DesktopControls : Behaviour
{
    public GameObject? PausedScreenTemplate;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.P)) TogglePause();
        else if (Input.GetKeyDown(KeyCode.Escape)) Back();
        else if (Input.GetKeyDown(KeyCode.R)) Reset();
    }

    /// <summary>The reset button, while the HUD is up and not covered by a pop-up.</summary>
    public void Reset()
    {
        if (PausedScreen.HasLiveInstance || HudScreen() is not { } hud) return;
        hud.OnClickReset();
    }

    /// <summary>Closes the top-most pop-up; with none open, the HUD's back button.</summary>
    public void Back()
    {
        var ui = UIManager.Instance;
        if (PausedScreen.HasLiveInstance) { GameObject.Destroy(PausedScreen.Instance!.GameObject); return; }
        if (ui?.Top is { } top && LastLiveChild(top.Transform) is { } settings) { GameObject.Destroy(settings); return; }
        if (SkinShop.Instance is { IsLive: true } shop) { shop.CloseSkinShop(); return; }
        if (FailScreen.HasLiveInstance || SuccScreen.HasLiveInstance || ui?.IsRewardPopupOpen == true) { BackToLevelList(); return; }
        HudScreen()?.OnClickBack();
    }

    /// <summary>From a result screen to the hall with its level list, the way the HUD's back button leaves play.
    /// Removing the failure screen replays the level (its destruction hook), so that runs first and the hall
    /// then covers the reloaded level; the success screen goes with the hall's switch.</summary>
    private static void BackToLevelList()
    {
        if (FailScreen.HasLiveInstance) FailScreen.Instance!.ClickReback();
        GamePlay.Instance?.EnterHallState();
    }

    /// <summary>P: opens the pause overlay, or closes the one that is open.</summary>
    public void TogglePause()
    {
        if (PausedScreen.HasLiveInstance) GameObject.Destroy(PausedScreen.Instance!.GameObject);
        else OpenPause();
    }

    /// <summary>Opens the pause overlay, unless one is open or the splash still covers the game: the splash waits in
    /// scaled time, so a pause under it would hold it up, with the overlay hidden beneath.</summary>
    public void OpenPause()
    {
        if (PausedScreen.HasLiveInstance || PausedScreenTemplate is null || Launch.Instance is not null) return;
        var layer = UIManager.Instance?.Top ?? (Component)Transform;
        GameObject.Instantiate(PausedScreenTemplate, layer.Transform);
    }

    private static GameScreen? HudScreen() =>
        UIManager.Instance?.GameScreen is { IsLive: true } hud && hud.GameObject.ActiveInHierarchy
        && GamePlay.Instance is { GameState: GameState.Gaming } ? hud : null;

    private static GameObject? LastLiveChild(Transform t)
    {
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var c = t.GetChild(i).GameObject;
            if (c.IsLive && !c.IsDestroyRequested && c.ActiveSelf && c.GetComponent<PausedScreen>() is null) return c;
        }
        return null;
    }
}

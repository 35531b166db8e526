/*
 * Switches between hall, play and result by toggling the scene's own screens and emptying the
 * pop-up layer, and makes the other screens from templates through Create. The failure and success
 * screens hide the HUD and are made only when none is live. HUD updates are forwarded to
 * GameScreen and dropped when it is null.
 */
using Gatefall.Economy;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;

namespace Gatefall.Screens;

public sealed partial class UIManager
{
    public void ShowHallUI()
    {
        SetActive(GameScreen, false);
        SetActive(MainScreen, true);
        SetActive(TouchPad, true);
        ClearPopups();
    }

    public void ShowGameUI()
    {
        // MainScreen and TouchPad keep their state here, so a pad shown with the hall goes on
        // passing pointer events during play.
        SetActive(GameScreen, true);
        ClearPopups();
    }

    public void ShowResultUI()
    {
        SetActive(MainScreen, false);
        SetActive(TouchPad, false);
        ClearPopups();
    }

    /// <summary>No revive offer exists in this game.</summary>
    public void ShowReviveUI() { }

    public void ShowFailUI()
    {
        SetActive(GameScreen, false);
        if (!FailScreen.HasLiveInstance) Create(FailureScreenTemplate, Popup);
    }

    public void ShowSuccScreen()
    {
        SetActive(GameScreen, false);
        if (!SuccScreen.HasLiveInstance) Create(SuccScreenTemplate, Popup);
    }

    /// <summary>Adds one more settings screen under <see cref="Top"/> on every call; each closes itself.</summary>
    public void ShowSettingScreen() => Create(SettingScreenTemplate, Top);

    /// <summary>Opens the skin shop in the pop-up layer (at most one) and hides the level caption until it closes.</summary>
    public void ShowSkinShop()
    {
        // Runs before the check for an open shop, so a repeated request still hides the caption.
        if (GamePlay.Instance?.LevelText is { IsLive: true } caption) caption.SetActive(false);
        if (SkinShop.HasLiveInstance) return;
        Create(SkinShopTemplate, Popup);
    }

    public void SetScore(long score) => GameScreen?.SetScore(score);

    public void SetProgresss(float p) => GameScreen?.SetProgresss(p, false);

    public void ResetGameScreen(int levelNum, long score)
    {
        if (GameScreen is null) return;
        GameScreen.SetLevel(levelNum);
        GameScreen.SetScore(score);
        GameScreen.ShowAttemptElements();
    }

    private void ClearPopups()
    {
        if (Popup is not null) TransformExtension.DestroyChildren(Popup.Transform);
    }

    private static void SetActive(Component? part, bool active)
    {
        // The pattern also fails on null, so an unset or destroyed screen is skipped.
        if (part is { IsLive: true }) part.GameObject.SetActive(active);
    }

    internal static GameObject? Create(GameObject? template, Component? layer)
    {
        // A missing template or layer gives a warning and null, so callers must accept null; when
        // both are missing, the warning names the template.
        if (template is null || layer is null)
        {
            Log.Warning($"UIManager: no {(template is null ? "template" : "layer")} for a screen");
            return null;
        }
        return GameObject.Instantiate(template, layer.Transform);
    }
}

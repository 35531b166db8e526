using System.Globalization;
using Gatefall.Platform.UI;

namespace Gatefall.Gameplay;

public sealed partial class GameScreen
{
    public void SetLevel(int lv)
    {
        if (LevelText is not null) LevelText.text = "LEVEL " + lv.ToString(CultureInfo.InvariantCulture);
    }

    public void SetScore(long score)
    {
        if (Score is not null) Score.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetScoreBall(int num)
    {
        SetScoreOnController(num);
        if (Score is not null) Score.text = num.ToString(CultureInfo.InvariantCulture);
    }

    public void SetNeedScoreBall(int num)
    {
        SetNum(num);
        if (NeedScore is not null) NeedScore.text = BadgeText(num);
    }

    /// <summary>Resizes the badge: 100 units plus 20 per character of "count/need" beyond the first.</summary>
    public void SetNum(int num)
    {
        float w = BadgeWidth(BadgeText(num).Length);
        NeedScore?.rectTransform?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        scoreBg?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
    }

    /// <summary>Badge width for a text of <paramref name="length"/> characters.</summary>
    public static float BadgeWidth(int length) => 20 * Math.Max(0, length - 1) + 60 + 40;

    /// <summary>Shows the swipe hint, unless the player has turned a maze before. The counters, the level caption
    /// and the reset button stay as they are: the HUD shows them from the first frame of every level.</summary>
    public void OpenGuide()
    {
        _hintDue = !Framework.Game.User.SwipeHintSeen;
        ShowHint();
        SetActive(Ingame, true);
    }

    public void CloseGuide()
    {
        _hintDue = false;
        ShowHint();
        SetActive(BtnResset?.GameObject, true);
        SetActive(LevelText?.GameObject, true);
        SetActive(Ingame, true);
    }

    /// <summary>A pop-up (settings, pause, a shop) covers play, or no longer does: the swipe hint steps aside under
    /// one, where its pill would show through the dimmer beneath the pop-up's title, and comes back after it while
    /// the level's first touch is still to come.</summary>
    /// <remarks>Called by the screen manager every frame the HUD is shown.</remarks>
    public void CoverHint(bool covered)
    {
        if (covered == _hintCovered) return;
        _hintCovered = covered;
        ShowHint();
    }

    private void ShowHint()
    {
        bool show = _hintDue && !_hintCovered;
        SetActive(Guide, show);
        SetActive(start, show);
    }

    /// <summary>A new attempt starts: the level caption, the reset button and the counters are back (the last
    /// attempt may have met its requirement and swapped them for the fast-forward control).</summary>
    public void ShowAttemptElements()
    {
        SetActive(BtnResset?.GameObject, true);
        SetActive(LevelText?.GameObject, true);
        SetActive(Ingame, true);
        CloseFast();
    }

    /// <summary>The requirement is met: the reset and level caption give way to the fast-forward control.</summary>
    public void CloseLevAndResset()
    {
        SetActive(BtnResset?.GameObject, false);
        SetActive(LevelText?.GameObject, false);
        OpenFast();
    }

    public void OpenFast() => SetActive(FastForward, true);

    public void CloseFast() => SetActive(FastForward, false);

    // Kept for bindings; the HUD shows no progress bar, skin button or skip control.
    public void SetProgresss(float p, bool immediate) { }
    public void OnGameFinished() { }
    public void Show() { }
    public void Hide() { }
    public void OnGameStart() { }
    public void PlayResetNotify() { }
    public void ShowSkinButton() { }
    public void HideSkinButton() { }
    public void OnClickSkip() { }

    private string BadgeText(int num) => num.ToString(CultureInfo.InvariantCulture) + "/" + LevelNeed().ToString(CultureInfo.InvariantCulture);

    private static void SetActive(Platform.GameObject? obj, bool active)
    {
        if (obj is { IsLive: true }) obj.SetActive(active);
    }
}

using System.Collections;
using System.Globalization;
using Gatefall.Advertising;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// The success screen: level, score, best score and earned stars, and the way on to the next level.
/// </summary>
/// <remarks>
/// Main thread only. Created by <see cref="UIManager.ShowSuccScreen"/>; at most one is live. Index 0 of
/// <see cref="Stars"/> is drawn earned by the template; the others take its colour when earned.
/// </remarks>
public sealed class SuccScreen : UISingletonScreen<SuccScreen>
{
    public Text? LevelText;
    public Text? Score;
    public Text? BestScore;
    public Image?[] Stars = [];
    /// <summary>Next-level button; <see cref="ShowCancelBtn"/> reveals it when a template starts that sequence.</summary>
    public GameObject? BtnNext;

    protected override void Start()
    {
        var game = GamePlay.Instance;
        long score = game?.Score ?? 0;
        if (LevelText is not null) LevelText.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", game?.CurrentLevel ?? 0);
        if (Score is not null) Score.text = score.ToString(CultureInfo.InvariantCulture);
        var user = Game.User;
        var best = user.BestScore;
        if (ReadScore(best.Value) < score) best.Value = score.ToString(CultureInfo.InvariantCulture);
        // The caption is the best of the level just passed; "BestScore" keeps the best over all levels.
        int levelBest = user.RecordLevelBest(game?.CurrentLevel ?? 0, (int)Math.Clamp(score, int.MinValue, int.MaxValue));
        if (BestScore is not null) BestScore.text = "Best: " + levelBest.ToString(CultureInfo.InvariantCulture);
        ColourStars(game?.Level?.stars?.starnum ?? 0);
    }

    /// <summary>Earned stars beyond the first take the first star's colour; one star or none leaves the template's look.</summary>
    public void ColourStars(int starnum)
    {
        if (Stars.Length < 3 || Stars[0] is not { } first) return;
        if (starnum == 3)
        {
            SetColour(Stars[1], first.color);
            SetColour(Stars[2], first.color);
        }
        else if (starnum == 2)
        {
            SetColour(Stars[1], first.color);
        }
    }

    // An interstitial is on its way: further presses wait for it instead of asking for a second one.
    private bool m_waitingForAd;

    /// <summary>
    /// Next button: asks the ad facade whether an interstitial is due after the level just passed. If so the next
    /// level starts when the ad's callback arrives (recording the ad when one was shown); otherwise at once.
    /// </summary>
    /// <remarks>Presses while the interstitial is pending do nothing. A screen that is gone by the time the callback
    /// arrives (the player left for the level list) records the ad but starts no level.</remarks>
    public void ClickNextLevel()
    {
        if (m_waitingForAd) return;
        int level = GamePlay.Instance?.CurrentLevel ?? 0;
        var ads = Ads.Instance;
        if (ads is null || !ads.CanPlayInterstitial(level))
        {
            GoToNextLevel();
            return;
        }
        m_waitingForAd = true;
        ads.ShowInterstitial((isReqSucc, _, _) =>
        {
            m_waitingForAd = false;
            if (isReqSucc) Ads.Instance?.PlayedInterstitialAds(level);
            if (IsLive && !GameObject.IsDestroyRequested) GoToNextLevel();
        });
    }

    public void ClickVideo() { }

    public void NextInterLevel() { }

    /// <summary>Reveals the next button after 2 s (scaled time); a template may start it.</summary>
    public IEnumerator ShowCancelBtn()
    {
        yield return new WaitForSeconds(2f);
        if (BtnNext is { IsLive: true }) BtnNext.SetActive(true);
    }

    /// <summary>Starts <see cref="ShowCancelBtn"/>; the form a button or animation event binds to.</summary>
    public void StartShowCancelBtn() => StartCoroutine(ShowCancelBtn());

    private void GoToNextLevel()
    {
        GamePlay.Instance?.Restart();
        GameObject.Destroy(GameObject);
    }

    // A damaged stored best reads as 0 so that a real score replaces it.
    private static long ReadScore(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    private static void SetColour(Image? image, Color colour)
    {
        if (image is not null) image.color = colour;
    }
}

using System.Collections;
using System.Globalization;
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

    /// <summary>Next button. The ad facade is not part of the game yet, so no interstitial is ever due and the next level starts at once.</summary>
    public void ClickNextLevel() => GoToNextLevel();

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

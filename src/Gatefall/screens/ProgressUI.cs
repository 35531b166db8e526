using System.Globalization;
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>Level progress display of a result template: current and next level, a filled bar and a caption.</summary>
/// <remarks>Main thread only. Nothing in the game calls it; result templates bind to its operations.</remarks>
public sealed class ProgressUI : Behaviour
{
    public Text? CurrLevelNum1;
    public Text? CurrLevelNum2;
    public Text? NextLevelNum1;
    public Text? NextLevelNum2;
    public Image? ProgressBar;
    /// <summary>Fill amount at progress 0 (x) and at progress 1 (y).</summary>
    public Vector2 ProgressBarRange = new(0, 1);
    public Text? CompletedText;
    public Text? CleardText;

    public void SetLevel(int lv)
    {
        string curr = lv.ToString(CultureInfo.InvariantCulture), next = (lv + 1).ToString(CultureInfo.InvariantCulture);
        SetText(CurrLevelNum1, curr);
        SetText(CurrLevelNum2, curr);
        SetText(NextLevelNum1, next);
        SetText(NextLevelNum2, next);
    }

    public void SetProgresss(float p)
    {
        float t = Math.Clamp(float.IsNaN(p) ? 0f : p, 0f, 1f);
        if (ProgressBar is not null) ProgressBar.fillAmount = ProgressBarRange.X + (ProgressBarRange.Y - ProgressBarRange.X) * t;
    }

    public void RefreshResultUI(bool succ)
    {
        var game = GamePlay.Instance;
        int level = game?.CurrentLevel ?? 0;
        float progress = game?.Progress ?? 0f;
        SetLevel(level);
        SetProgresss(progress);
        SetActive(CleardText, succ);
        SetActive(CompletedText, !succ);
        if (succ) SetText(CleardText, string.Format(CultureInfo.InvariantCulture, "Level {0} cleared!", level));
        else SetText(CompletedText, string.Format(CultureInfo.InvariantCulture, "{0}% completed", (int)(progress * 100)));
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private static void SetActive(Component? part, bool active)
    {
        if (part is { IsLive: true }) part.GameObject.SetActive(active);
    }
}

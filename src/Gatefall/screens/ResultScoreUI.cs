using System.Globalization;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>Score display of a result template: the score, and either the best score or a new-record badge.</summary>
/// <remarks>Main thread only. Nothing in the game calls <see cref="Refresh"/>; a result template binds to it.</remarks>
public sealed class ResultScoreUI : Behaviour
{
    public Text? ScoreText;
    public GameObject? NewRecord;
    public Text? BestScoreText;

    public void Refresh()
    {
        var game = GamePlay.Instance;
        if (ScoreText is not null) ScoreText.text = (game?.Score ?? 0).ToString(CultureInfo.InvariantCulture);
        if (BestScoreText is not null) BestScoreText.text = "Best score: " + Game.User.BestScore.Value;
        bool record = game?.IsNewRecord ?? false;
        if (BestScoreText is { IsLive: true }) BestScoreText.GameObject.SetActive(!record);
        if (NewRecord is { IsLive: true }) NewRecord.SetActive(record);
    }
}

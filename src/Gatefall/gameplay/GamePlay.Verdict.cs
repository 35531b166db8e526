using System.Collections;
using System.Globalization;
using Gatefall.Analytics;
using Gatefall.Feedback;
using Gatefall.Framework;
using Gatefall.Platform;

namespace Gatefall.Gameplay;

public sealed partial class GamePlay
{
    /// <summary>The level's verdict (or the HUD's fast-forward) says the attempt passed. Ignored in
    /// <see cref="GameState.Result"/>, so one attempt yields at most one verdict.</summary>
    public void GameSuccess()
    {
        if (GameState == GameState.Result) return;
        Hud?.CloseFast();
        if (Level is { IsLive: true, stars: { } stars } && stars.IsLive) stars.GameObject.SetActive(false);
        GameState = GameState.Result;
        Vibrator.VibratorMedium();
        PlayAudio(1);
        GAWrapper.Instance?.PE_CompleteGamePeople(CurrentLevel);
        StartCoroutine(SuccessCo());
    }

    private IEnumerator SuccessCo()
    {
        yield return new WaitForSeconds(0.2f);
        Ui?.ShowSuccess();
        var user = Game.User;
        // The level list shows each level's best star count; the stars display keeps its count after it is hidden.
        user.RecordLevelStars(CurrentLevel, Level?.stars?.starnum ?? 0);
        // Replaying an earlier level from the level list must not skip a level ahead: only a pass of
        // the level reached moves the player on.
        if (CurrentLevel == user.LevelNum) user.LevelNum += 1;
        var ga = GAWrapper.Instance;
        ga?.OnProgressionComplete(CurrentLevel);
        ga?.PE_ResetClickCount(CurrentLevel, ResetCount);
        ResetCount = 0;
        Log.Info("Pass Level :" + CurrentLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level's verdict says the attempt failed. Ignored in <see cref="GameState.Result"/>.</summary>
    public void GameFail()
    {
        if (GameState == GameState.Result) return;
        GameState = GameState.Result;
        Vibrator.Vibrate();
        var ga = GAWrapper.Instance;
        ga?.PE_FailGameTimes(CurrentLevel);
        var user = Game.User;
        if (CurrentLevel == user.LevelNum && user.LevelFailNew.Value != CurrentLevel)
        {
            user.LevelFailNew.Value = CurrentLevel;
            ga?.PE_FailGamePeople(CurrentLevel);
        }
        StartCoroutine(FailCo());
    }

    private IEnumerator FailCo()
    {
        yield return null;
        yield return new WaitForSeconds(0.9f);
        Ui?.ShowFailure();
        isRestart = true;
    }

    /// <summary>Moves to the result state and records a beaten best score. Nothing in the game's own flow
    /// reaches it while still playing; the success screen records the best score itself.</summary>
    public void EnterResultState(bool isSucc)
    {
        m_isPressed = false;
        if (GameState == GameState.Result) return;
        GameState = GameState.Result;
        IsNewRecord = false;
        var user = Game.User;
        if (!long.TryParse(user.BestScore.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long best)) best = 0;
        if (best < m_score)
        {
            user.BestScore.Value = m_score.ToString(CultureInfo.InvariantCulture);
            IsNewRecord = true;
        }
        Ui?.ShowResult();
    }

    /// <summary>Plays <c>clips[idx]</c> unless the source is already playing (then only the clip is
    /// swapped) or sound is switched off.</summary>
    public void PlayAudio(int idx)
    {
        if (Source is null || idx < 0 || idx >= clips.Length) return;
        Source.Clip = clips[idx];
        if (!Source.IsPlaying && Game.User.SoundEnable.Value) Source.Play();
    }
}

/*
 * Passes HUD button presses to the controller, the attached interface or analytics, each looked up
 * at the moment of use, so a press does nothing when its target is absent.
 */
using Gatefall.Analytics;
using Gatefall.Platform;
using Gatefall.Platform.Animation;

namespace Gatefall.Gameplay;

public sealed partial class GameScreen
{
    protected override void Awake() => SetLevel(1);

    protected override void Start()
    {
        var animator = Guide?.GetComponent<Animator>();
        // Multiplies the speed the animator already has, so it must run once; in OnEnable it would
        // compound at each showing.
        if (animator is not null) animator.Speed *= 1.5f;
    }

    protected override void OnEnable() => OpenGuide();

    /// <summary>Ends the attempt as a success at once (bound to the fast-forward control).</summary>
    public void GameSucc() => GamePlay.Instance?.GameSuccess();

    /// <summary>Reset button: reloads the same level without the guide; ignored once the attempt has a verdict.</summary>
    public void OnClickReset()
    {
        var game = GamePlay.Instance;
        // In Result the success or failure coroutine is already waiting to open its pop-up.
        if (game is null || game.GameState == GameState.Result) return;
        Log.Info("reset game");
        GAWrapper.Instance?.PE_ResetClick(game.CurrentLevel);
        GAWrapper.Instance?.PE_CompleteReplaypageTimes(game.CurrentLevel);
        game.ResetCount += 1;
        game.ResStartAgain();
        if (BtnResset is { IsLive: true }) BtnResset.Play("Click", 0, 0f);
    }

    public void OnClickBack() => GamePlay.Instance?.EnterHallState();

    public void OnClickSetting() => GamePlay.Ui?.ShowSettings();

    public void OpenSetting() => GamePlay.Ui?.ShowSettings();

    public void OnClickSkin() => GAWrapper.Instance?.DE_Shop();

    private static void SetScoreOnController(int num)
    {
        if (GamePlay.Instance is { } game) game.Score = num;
    }

    /// <summary>
    /// Gives 0 without a controller or level, so the badge for 3 balls then reads "3/0".
    /// </summary>
    private static int LevelNeed() => GamePlay.Instance?.Level?.levelNeed ?? 0;
}

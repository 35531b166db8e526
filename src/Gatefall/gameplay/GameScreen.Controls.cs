using Gatefall.Platform;

namespace Gatefall.Gameplay;

public sealed partial class GameScreen
{
    protected override void Awake() => SetLevel(1);

    protected override void Start()
    {
        var animator = Guide?.GetComponent<Platform.Animation.Animator>();
        if (animator is not null) animator.Speed *= 1.5f;
    }

    protected override void OnEnable() => OpenGuide();

    public void GameSucc() { }

    public void OnClickReset() { }

    public void OnClickBack() { }

    public void OnClickSetting() => Screens.UIManager.Instance?.ShowSettingScreen();

    public void OpenSetting() => Screens.UIManager.Instance?.ShowSettingScreen();

    public void OnClickSkin() => Analytics.GAWrapper.Instance?.DE_Shop();

    private void SetScoreOnController(int num) { }

    private int LevelNeed() => 0;
}

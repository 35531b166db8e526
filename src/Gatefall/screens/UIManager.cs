using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// The screen manager: owns the interface layers of the game scene and switches between the hall, the HUD,
/// the input pad and the pop-up screens made from templates. Gameplay reaches it only as <see cref="IGameUi"/>.
/// </summary>
/// <remarks>
/// Main thread only. Lives in the game scene and does not survive a scene load; a second manager destroys
/// its own object when created. Pop-ups removed by a switch go at the end of the frame, so a pop-up
/// requested in the same frame still finds the old one live and makes none.
/// </remarks>
public sealed partial class UIManager : SingletonBehaviour<UIManager>, IGameUi
{
    /// <summary>Top layer, drawn above <see cref="Popup"/>; parent of settings screens.</summary>
    public RectTransform? Top;

    /// <summary>Pop-up layer; emptied at every switch between hall, play and result.</summary>
    public RectTransform? Popup;

    /// <summary>Full-screen mask the controller shows opaque while a level reloads, then fades out.</summary>
    public Image? loadingMaskImage;

    public MainScreen? MainScreen;
    public GameScreen? GameScreen;
    public TouchPad? TouchPad;

    public GameObject? SuccScreenTemplate;
    public GameObject? SkinShopTemplate;
    public GameObject? FailureScreenTemplate;
    public GameObject? SettingScreenTemplate;
    public GameObject? SkinRewardTemplate;
    public GameObject? GunSkinScreenTemplate;
    public GameObject? BounusMoneyTemplate;

    protected override bool SurvivesSceneLoad => false;

    protected override void OnSingletonAwake() => GamePlay.AttachUi(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!IsDuplicate) GamePlay.DetachUi(this);
    }
}

using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.UI;

namespace Gatefall.Gameplay;

/// <summary>
/// The heads-up display of a level in play: level caption, balls in play, the bucket badge against the
/// requirement, the guide until the first touch, and the reset, back, settings, skin and fast-forward controls.
/// </summary>
/// <remarks>
/// Main thread only. The screen manager owns it and toggles its object; the gameplay parts find it through
/// <see cref="GamePlay.Hud"/> and write to it directly. Every enabling shows the guide again, so a reset from
/// the reset button (which keeps the HUD enabled) reloads the level without it.
/// </remarks>
public sealed partial class GameScreen : Behaviour
{
    /// <summary>The in-play group, shown once the guide closes.</summary>
    public GameObject? Ingame;
    public Text? LevelText;
    /// <summary>Number of balls in play.</summary>
    public Text? Score;
    /// <summary>The hint animation; its object carries an animator.</summary>
    public GameObject? Guide;
    /// <summary>Start prompt shown with the guide.</summary>
    public GameObject? start;
    /// <summary>Animator of the reset button, with a state "Click".</summary>
    public Animator? BtnResset;
    /// <summary>Bucket count against the requirement.</summary>
    public Text? NeedScore;
    /// <summary>Badge behind <see cref="NeedScore"/>; widens with the text.</summary>
    public RectTransform? scoreBg;
    /// <summary>Fast-forward control, shown once the requirement is met.</summary>
    public GameObject? FastForward;

    // The swipe hint is due from the guide's opening to the level's first touch, and shows while no pop-up covers it.
    private bool _hintDue, _hintCovered;
}

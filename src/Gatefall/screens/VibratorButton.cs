using Gatefall.Framework;

namespace Gatefall.Screens;

/// <summary>A stand-alone vibration toggle whose picture follows the vibration switch.</summary>
/// <remarks>Main thread only. Sits on an object with a button; registers its toggle on that button before its first frame.</remarks>
public sealed class VibratorButton : SwitchImageButton
{
    protected override bool IsOn => Game.User.VibratorEnable.Value;

    /// <summary>As the settings screen's toggle, without the analytics call.</summary>
    public void ToggleVibrator() => Toggle();

    protected override void Flip() => Game.User.VibratorEnable.Value = !Game.User.VibratorEnable.Value;
}

using Gatefall.Framework;
using Gatefall.Platform.Audio;

namespace Gatefall.Screens;

/// <summary>A stand-alone sound toggle: its picture follows the sound switch, which it applies to the listener volume.</summary>
/// <remarks>Main thread only. Sits on an object with a button; registers its toggle on that button before its first frame.</remarks>
public sealed class SoundButton : SwitchImageButton
{
    protected override bool IsOn => Game.User.SoundEnable.Value;

    /// <summary>As the settings screen's toggle, without the analytics call.</summary>
    public void ToggleSound() => Toggle();

    protected override void Flip() => SettingScreen.FlipSound();

    protected override void UpdateImage()
    {
        AudioListener.Volume = IsOn ? 1f : 0f;
        base.UpdateImage();
    }
}

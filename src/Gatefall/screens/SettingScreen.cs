using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Audio;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// The settings screen with the sound and vibration switches. Made under the screen manager's top layer; every
/// request adds one more, and each removes itself when closed. Opening it does not pause the game.
/// </summary>
/// <remarks>
/// Main thread only. The sound switch acts through <see cref="AudioListener.Volume"/> (1 on, 0 off), applied each
/// time the screen is shown and on every toggle. The switch animators have states "On" and "Off"; showing the
/// screen poses them at the end of their state, a press plays the transition.
/// </remarks>
public sealed class SettingScreen : Behaviour
{
    public Animator? VibratorAnim;
    public Animator? SoundAnim;
    public Image? VibratorImage;
    public Sprite? VibratorOnSprite;
    public Sprite? VibratorOffSprite;
    public Image? SoundImage;
    public Sprite? SoundOnSprite;
    public Sprite? SoundOffSprite;

    /// <summary>Sprite names used for the pictures the template leaves unset.</summary>
    public string? vibratorOnSpriteName, vibratorOffSpriteName, soundOnSpriteName, soundOffSpriteName;

    protected override void Awake()
    {
        VibratorOnSprite = SettingSprites.Resolve(VibratorOnSprite, vibratorOnSpriteName);
        VibratorOffSprite = SettingSprites.Resolve(VibratorOffSprite, vibratorOffSpriteName);
        SoundOnSprite = SettingSprites.Resolve(SoundOnSprite, soundOnSpriteName);
        SoundOffSprite = SettingSprites.Resolve(SoundOffSprite, soundOffSpriteName);
    }

    protected override void Start() => GamePlay.Instance?.OnOpenSettingScreen();

    protected override void OnEnable()
    {
        SettingSwitch.Prepare(VibratorAnim);
        SettingSwitch.Prepare(SoundAnim);
        UpdateVibratorImage();
        UpdateSound();
        VibratorAnim?.Play(SwitchState(Game.User.VibratorEnable.Value), 0, 1f);
        SoundAnim?.Play(SwitchState(Game.User.SoundEnable.Value), 0, 1f);
    }

    public void OnClickSoundButton()
    {
        ToggleSound();
        SoundAnim?.Play(SwitchState(Game.User.SoundEnable.Value), 0, 0f);
    }

    public void OnClickVibratorButton()
    {
        ToggleVibrator();
        VibratorAnim?.Play(SwitchState(Game.User.VibratorEnable.Value), 0, 0f);
    }

    /// <summary>Flips the sound switch when the listener volume is exactly 0 or 1; any other volume leaves the switch
    /// as stored. Then applies the switch to the volume and the picture.</summary>
    public void ToggleSound()
    {
        FlipSound();
        UpdateSound();
        GAWrapper.Instance?.DE_Sound();
    }

    public void ToggleVibrator()
    {
        Game.User.VibratorEnable.Value = !Game.User.VibratorEnable.Value;
        UpdateVibratorImage();
        GAWrapper.Instance?.DE_Vibrate();
    }

    public void OnClickClose() => GameObject.Destroy(GameObject);

    protected override void OnDestroy()
    {
        if (GameObject.Runtime is not null) Time.TimeScale = 1f;
        GamePlay.Instance?.OnCloseSettingScreen();
    }

    internal static string SwitchState(bool on) => on ? "On" : "Off";

    /// <summary>The listener-volume rule shared with <see cref="SoundButton"/>.</summary>
    internal static void FlipSound()
    {
        if (AudioListener.Volume == 0f)
        {
            AudioListener.Volume = 1f;
            Game.User.SoundEnable.Value = true;
        }
        else if (AudioListener.Volume == 1f)
        {
            AudioListener.Volume = 0f;
            Game.User.SoundEnable.Value = false;
        }
    }

    private void UpdateVibratorImage()
    {
        if (VibratorImage is not null) VibratorImage.sprite = Game.User.VibratorEnable.Value ? VibratorOnSprite : VibratorOffSprite;
    }

    private void UpdateSound()
    {
        bool on = Game.User.SoundEnable.Value;
        AudioListener.Volume = on ? 1f : 0f;
        if (SoundImage is not null) SoundImage.sprite = on ? SoundOnSprite : SoundOffSprite;
    }
}

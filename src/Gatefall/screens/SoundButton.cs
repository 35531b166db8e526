using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Audio;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>A stand-alone sound toggle: its picture follows the sound switch, which it applies to the listener volume.</summary>
/// <remarks>Main thread only. Sits on an object with a button; registers its toggle on that button before its first frame.</remarks>
public sealed class SoundButton : Behaviour
{
    public Image? img;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public string? onSpriteName, offSpriteName;

    protected override void Awake()
    {
        onSprite = SettingSprites.Resolve(onSprite, onSpriteName);
        offSprite = SettingSprites.Resolve(offSprite, offSpriteName);
    }

    protected override void Start()
    {
        GameObject.GetComponent<Button>()?.onClick.AddListener(ToggleSound);
        UpdateImage();
    }

    protected override void OnEnable() => UpdateImage();

    /// <summary>As the settings screen's toggle, without the analytics call.</summary>
    public void ToggleSound()
    {
        SettingScreen.FlipSound();
        UpdateImage();
    }

    private void UpdateImage()
    {
        bool on = Game.User.SoundEnable.Value;
        AudioListener.Volume = on ? 1f : 0f;
        if (img is not null) img.sprite = on ? onSprite : offSprite;
    }
}

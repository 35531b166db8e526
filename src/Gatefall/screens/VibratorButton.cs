using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>A stand-alone vibration toggle whose picture follows the vibration switch.</summary>
/// <remarks>Main thread only. Sits on an object with a button; registers its toggle on that button before its first frame.</remarks>
public sealed class VibratorButton : Behaviour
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
        GameObject.GetComponent<Button>()?.onClick.AddListener(ToggleVibrator);
        UpdateImage();
    }

    protected override void OnEnable() => UpdateImage();

    /// <summary>As the settings screen's toggle, without the analytics call.</summary>
    public void ToggleVibrator()
    {
        Game.User.VibratorEnable.Value = !Game.User.VibratorEnable.Value;
        UpdateImage();
    }

    private void UpdateImage()
    {
        if (img is not null) img.sprite = Game.User.VibratorEnable.Value ? onSprite : offSprite;
    }
}

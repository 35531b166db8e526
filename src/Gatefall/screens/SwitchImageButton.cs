using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// A stand-alone toggle button for one profile switch: clicking flips the switch and the button's
/// picture shows whether it is on.
/// </summary>
/// <remarks>Main thread only. Sits on an object with a button; registers its toggle on that button before
/// its first frame. Derived buttons say which switch they show and how it flips.</remarks>
public abstract class SwitchImageButton : Behaviour
{
    public Image? img;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public string? onSpriteName, offSpriteName;

    /// <summary>The switch as stored in the profile.</summary>
    protected abstract bool IsOn { get; }

    /// <summary>Flips the switch, with whatever else its own toggle does.</summary>
    protected abstract void Flip();

    protected override void Awake()
    {
        onSprite = SettingSprites.Resolve(onSprite, onSpriteName);
        offSprite = SettingSprites.Resolve(offSprite, offSpriteName);
    }

    protected override void Start()
    {
        GameObject.GetComponent<Button>()?.onClick.AddListener(Toggle);
        UpdateImage();
    }

    protected override void OnEnable() => UpdateImage();

    protected void Toggle()
    {
        Flip();
        UpdateImage();
    }

    /// <summary>Shows the switch's state; derived buttons may also apply it.</summary>
    protected virtual void UpdateImage()
    {
        if (img is not null) img.sprite = IsOn ? onSprite : offSprite;
    }
}

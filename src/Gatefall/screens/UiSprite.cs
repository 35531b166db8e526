using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>
/// Gives the image on this object a sprite from the shared sprite library by name ("UI/star"): a PNG of
/// that name when the resources have one, otherwise the shape drawn in code that the name picks.
/// </summary>
/// <remarks>
/// Main thread only. Runs once, when the object is created; a sprite already set is kept. Templates cannot
/// name the image's own kind (its key is taken by the component type), so <see cref="imageType"/> carries it.
/// </remarks>
public sealed class UiSprite : Behaviour
{
    public string sprite = "";
    /// <summary>The image kind to use with the sprite; null keeps the image's own.</summary>
    public ImageType? imageType;

    protected override void Awake()
    {
        if (GameObject.GetComponent<Image>() is not { } image) return;
        if (imageType is { } kind) image.type = kind;
        if (string.IsNullOrEmpty(sprite) || image.sprite is not null) return;
        image.sprite = SpriteLibrary.Shared.Load(sprite);
    }
}

using Gatefall.Platform.UI;

namespace Gatefall.Screens;

/// <summary>Sprites of the settings controls by name: templates cannot hold a sprite, so they name one
/// ("UI/check") and the control looks it up in the shared sprite library when it is created.</summary>
public static class SettingSprites
{
    /// <summary><paramref name="sprite"/> when set; otherwise the library's sprite for <paramref name="name"/>, or null without a name.</summary>
    public static Sprite? Resolve(Sprite? sprite, string? name) =>
        sprite ?? (string.IsNullOrEmpty(name) ? null : SpriteLibrary.Shared.Load(name));
}

namespace Gatefall.Platform.UI;

/// <summary>The shapes <see cref="SpriteRaster"/> can draw for sprites that have no file.</summary>
public enum SpriteShape
{
    None,
    RoundedRect,
    Pill,
    Circle,
    Ring,
    Star,
    ArrowLeft,
    ArrowRight,
    Check,
    Cross,
    Coin,
    Lock,
    Gear,
    Speaker,
    Vibration,
    Reset,
    Cart,
    /// <summary>A soft white glow over the whole sprite, faint in the middle and strongest in the corners (a screen flash).</summary>
    Glow,
}

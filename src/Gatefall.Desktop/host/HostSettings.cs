namespace Gatefall.Desktop.Host;

/// <summary>How a host session runs: window size, frame budget, first scene, and an optional screenshot.</summary>
public sealed record HostSettings
{
    public int Width { get; init; } = Gatefall.Platform.Device.Screen.DefaultWidth;
    public int Height { get; init; } = Gatefall.Platform.Device.Screen.DefaultHeight;

    /// <summary>Frames to run before stopping; null runs until the window closes (headless: until quit).</summary>
    public int? Frames { get; init; }

    /// <summary>Scene to open; null opens the demo scene.</summary>
    public string? Scene { get; init; }

    /// <summary>PNG written after the last frame (window mode only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Sphere segments; fewer draw faster on software GL.</summary>
    public int MeshDetail { get; init; } = 24;

    /// <summary>Parses "WxH" (for example 540x960); both sides at least 1.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0 && width <= 16384 && height <= 16384;
    }
}

namespace Gatefall.Platform.Device;

/// <summary>
/// The size of the drawing surface in pixels and its safe area, origin bottom-left, y up.
/// </summary>
/// <remarks>
/// The window host sets these once per frame before input is read; headless runs keep the
/// portrait default of 540x960 unless a test or the simulator sets another size. Main thread only.
/// </remarks>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static Rect? _safeArea;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display; 96 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen on the desktop.</summary>
    public static Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        Width = width;
        Height = height;
    }

    /// <summary>Back to the headless default; tests call this in their fixture.</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = 96f;
        _safeArea = null;
    }
}

namespace Gatefall.Platform.Device;

/// <summary>
/// The size of the drawing surface in pixels and its safe area, origin bottom-left, y up.
/// </summary>
/// <remarks>
/// The window host sets these once per frame before input is read; headless runs keep the
/// portrait default of 540x960 unless a test or the simulator sets another size. Main thread only.
/// Each runtime has its own screen: the values belong to <see cref="Runtime.Current"/>, and reading them
/// with no current runtime is an <see cref="InvalidOperationException"/>.
/// </remarks>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private sealed class State
    {
        public int Width = DefaultWidth, Height = DefaultHeight;
        public float Dpi = 96f;
        public float DpiScale = 1f;
        public float BottomInset;
        public Rect? SafeArea;
    }

    private static State S => Runtime.CurrentState<State>("The screen");

    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>Dots per inch of the display; 96 when unknown.</summary>
    public static float Dpi
    {
        get => S.Dpi;
        set => S.Dpi = value;
    }

    /// <summary>The window's DPI scale: screen pixels per layout point (2 on a doubled display); 1 headless.
    /// The window host sets it every frame.</summary>
    public static float DpiScale
    {
        get => S.DpiScale;
        set => S.DpiScale = value;
    }

    /// <summary>Pixels at the bottom of the screen kept free for a strip docked there (the ad banner): root canvases
    /// lay out above it unless they say otherwise, and the game camera keeps the level above it. Never negative, and
    /// always leaves at least one pixel row.</summary>
    public static float BottomInset
    {
        get { var s = S; return Math.Clamp(s.BottomInset, 0f, Math.Max(0f, s.Height - 1f)); }
        set => S.BottomInset = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen on the desktop.</summary>
    public static Rect SafeArea
    {
        get { var s = S; return s.SafeArea ?? new Rect(0, 0, s.Width, s.Height); }
        set => S.SafeArea = value;
    }

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        var s = S;
        s.Width = width;
        s.Height = height;
    }

    /// <summary>Back to the headless default; tests call this in their fixture.</summary>
    public static void Reset() => Runtime.RequireCurrent().ResetState<State>();
}

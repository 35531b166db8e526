using Gatefall.Platform.Input;

namespace Gatefall.Desktop.Host;

/// <summary>How a host session runs: window size, frame budget, first scene, data folder, input and an optional screenshot.</summary>
public sealed record HostSettings
{
    public int Width { get; init; } = Gatefall.Platform.Device.Screen.DefaultWidth;
    public int Height { get; init; } = Gatefall.Platform.Device.Screen.DefaultHeight;

    /// <summary>Frames to run before stopping; null runs until the window closes (headless: until quit).</summary>
    public int? Frames { get; init; }

    /// <summary>Scene to open; null opens the game's first scene (the splash). <see cref="Render.DemoScene.Name"/> opens the demo.</summary>
    public string? Scene { get; init; }

    /// <summary>PNG written after the last frame (window mode only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Sphere segments; fewer draw faster on software GL.</summary>
    public int MeshDetail { get; init; } = 24;

    /// <summary>The value of --data-dir; null resolves the folder from GATEFALL_DATA_DIR or the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>When true and no folder is named (neither <see cref="DataDir"/> nor GATEFALL_DATA_DIR), the run uses a
    /// fresh temporary data folder that is deleted at the end, so the player's own profile is never touched.</summary>
    public bool ThrowawayData { get; init; }

    /// <summary>The value of --remote-config (GATEFALL_REMOTE_CONFIG when null).</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>The value of --live-ops, already accepted as an address; null falls back to the LiveOpsServer setting
    /// and then GATEFALL_LIVE_OPS.</summary>
    public string? LiveOps { get; init; }

    /// <summary>How long the remote-configuration fetch waits for the live-ops server; null keeps the client's own
    /// timeout. Not a command-line option: tests on a loaded machine give a slow answer the time it needs.</summary>
    public TimeSpan? RemoteConfigTimeout { get; init; }

    /// <summary>The value of --country: the country whose ad rules apply; null leaves it to the setting and the region.</summary>
    public string? Country { get; init; }

    /// <summary>The live ad networks named with --ad-networks ("a,f"); null: the AdNetworks setting or the shipped ones.</summary>
    public string? AdNetworks { get; init; }

    /// <summary>Two ASCII letters, either case: what --country accepts.</summary>
    public static bool IsCountryCode(string text) =>
        text.Length == 2 && char.IsAsciiLetter(text[0]) && char.IsAsciiLetter(text[1]);

    /// <summary>Scripted input replacing the mouse and keyboard (the file given with --input).</summary>
    public InputScript? Input { get; init; }

    /// <summary>Where the session's pointer and key changes are saved as an input script when the run ends.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Level play opens at, as if chosen in the level list (the profile's progress is left alone); with no
    /// <see cref="Scene"/> named the run opens the game scene at once instead of the splash.</summary>
    public int? Level { get; init; }

    /// <summary>Draw as fast as possible: no vsync and no 60 fps cap (the host benchmark).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Seconds of game time each frame advances, whatever the wall clock says; null follows the clock.
    /// A benchmark sets it so a slow (software-drawn) frame does not pile up physics steps.</summary>
    public float? FrameSeconds { get; init; }

    /// <summary>The smallest window: the interface scales to fit the 1080x1920 reference screen inside the
    /// window, and below a third of it (360 wide or 640 high) the small print of the HUD and the screens drops
    /// under about 8 pixels and stops being legible.</summary>
    public const int MinWidth = 360, MinHeight = 640;

    /// <summary>Parses a window size for --size: "WxH" with both sides at least <see cref="MinWidth"/> x
    /// <see cref="MinHeight"/>; false with a message naming the option otherwise.</summary>
    public static bool TryParseWindowSize(string text, out int width, out int height, out string error)
    {
        error = "";
        if (!TryParseSize(text, out width, out height))
        {
            error = $"--size must look like 540x960, got '{text}'.";
            return false;
        }
        if (width >= MinWidth && height >= MinHeight) return true;
        error = $"--size {width}x{height} is smaller than the smallest window, {MinWidth}x{MinHeight}: below it the text is too small to read and the screens do not fit.";
        return false;
    }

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

    /// <summary>Reads the input script named by --input; false with a message naming the file and the problem.</summary>
    /// <summary>The simulated ad networks' profile; null: healthy networks.</summary>
    public Platform.Ads.AdSimProfile? AdSim { get; init; }

    /// <summary>The environment variable that names an ad-simulator profile when --ad-sim does not.</summary>
    public const string AdSimVariable = "GATEFALL_AD_SIM";

    /// <summary>Reads the ad-simulator profile named by <paramref name="path"/> or, without one, by
    /// <see cref="AdSimVariable"/>; false with a message naming the file and the place in it when it cannot be used.</summary>
    public static bool TryLoadAdSim(string? path, out Platform.Ads.AdSimProfile? profile, out string error)
    {
        profile = null;
        error = "";
        if (string.IsNullOrWhiteSpace(path)) path = Environment.GetEnvironmentVariable(AdSimVariable);
        if (string.IsNullOrWhiteSpace(path)) return true;
        try
        {
            profile = Platform.Ads.AdSimProfile.Load(path);
            return true;
        }
        catch (Platform.Ads.AdSimProfileException e)
        {
            error = "--ad-sim: " + e.Message;
            return false;
        }
    }

    public static bool TryLoadInput(string? path, out InputScript? script, out string error)
    {
        script = null;
        error = "";
        if (path is null) return true;
        if (!File.Exists(path))
        {
            error = $"--input: the file '{path}' does not exist.";
            return false;
        }
        try
        {
            script = InputScript.Load(path);
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error = $"--input {path}: {e.Message}";
        }
        return false;
    }
}

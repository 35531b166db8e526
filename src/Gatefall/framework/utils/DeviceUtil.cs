using Gatefall.Platform.Device;

namespace Gatefall.Framework;

/// <summary>Device checks for layout.</summary>
public static class DeviceUtil
{
    private static readonly (int W, int H)[] NotchedSizes = [(2436, 1125), (1125, 2436), (720, 1560), (1560, 720)];

    /// <summary>
    /// True on a phone with a notch: an iPhone X family model ("iPhone10…", "iPhone11…"), or a screen of
    /// 2436 × 1125 or 720 × 1560 pixels in either orientation, whatever the model.
    /// </summary>
    public static bool IsIphoneXDevice() => IsIphoneXDevice(DeviceInfo.Model, Screen.Width, Screen.Height);

    public static bool IsIphoneXDevice(string? model, int width, int height)
    {
        if (model is not null && (model.StartsWith("iPhone10", StringComparison.Ordinal) || model.StartsWith("iPhone11", StringComparison.Ordinal)))
            return true;
        foreach (var (w, h) in NotchedSizes)
            if (width == w && height == h) return true;
        return false;
    }
}

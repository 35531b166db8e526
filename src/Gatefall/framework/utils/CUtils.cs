namespace Gatefall.Framework;

/// <summary>Small widget and device helpers.</summary>
public static class CUtils
{
    /// <summary>Replaces the alpha of the image's colour, keeping its red, green and blue.</summary>
    public static void SetOpacity(IColorGraphic image, float opacity)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.color = image.color.WithAlpha(opacity);
    }

    /// <summary>True on an iPad: the device model, lower-cased and trimmed, starts with "ipad".</summary>
    public static bool IsIpad() => IsIpad(DeviceInfo.Model);

    public static bool IsIpad(string? model) =>
        model is not null && model.Trim().ToLowerInvariant().StartsWith("ipad", StringComparison.Ordinal);
}

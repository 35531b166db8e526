/*
 * Asks the fontconfig tool fc-match for a bold sans-serif file and, if that gives nothing usable,
 * tries a fixed list of paths. Failure is reported as null and not thrown, so LabelTextures can
 * fall back to raylib's default font.
 */
using System.Diagnostics;

namespace Gatefall.Desktop.Render;

/// <summary>Finds a system sans-serif TTF: fontconfig first, then well-known paths per OS; null when none.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is preference, since the first existing path wins. The second entry is a regular face,
    /// so the result is not guaranteed to be bold.
    /// </summary>
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    public static string? FindBoldSans()
    {
        var viaConfig = FromFontconfig("sans:bold");
        if (viaConfig is not null) return viaConfig;
        foreach (var p in KnownPaths) if (File.Exists(p)) return p;
        return null;
    }

    private static string? FromFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            // A process still running two seconds after its output ended is killed and counts as
            // no answer.
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            // Only TrueType/OpenType files load through raylib's font loader.
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Starting fc-match throws Win32Exception where it is not installed; null then sends
            // FindBoldSans on to KnownPaths.
            return null;
        }
    }
}

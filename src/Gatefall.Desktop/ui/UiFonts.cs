using System.Diagnostics;
using Raylib_cs;

namespace Gatefall.Desktop.UI;

/// <summary>
/// The label fonts: a system TTF found through fontconfig, else at a well-known path per OS, else
/// raylib's built-in font. Glyphs are rasterised once at 96 px with mipmaps, so labels stay smooth
/// from small captions to big numbers.
/// </summary>
/// <remarks>Main thread only, with a GL context. Dispose before closing the window.</remarks>
public sealed class UiFonts : IDisposable
{
    public const int BakeSize = 96;

    private static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private readonly bool _ownBold, _ownRegular;

    public UiFonts()
    {
        (Bold, _ownBold, BoldFile) = Load(Find("sans:bold", BoldPaths));
        (Regular, _ownRegular, RegularFile) = Load(Find("sans", RegularPaths));
    }

    public Font Bold { get; }
    public Font Regular { get; }
    public string? BoldFile { get; }
    public string? RegularFile { get; }

    private static (Font, bool, string?) Load(string? file)
    {
        if (file is not null)
        {
            var f = Raylib.LoadFontEx(file, BakeSize, null!, 0);
            if (Raylib.IsFontValid(f) && f.Texture.Id != 0)
            {
                var tex = f.Texture;
                Raylib.GenTextureMipmaps(ref tex);
                f.Texture = tex;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true, file);
            }
        }
        return (Raylib.GetFontDefault(), false, null);
    }

    /// <summary>The font file fontconfig picks for <paramref name="pattern"/>, else the first well-known path that exists.</summary>
    public static string? Find(string pattern, IEnumerable<string> wellKnown)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                var output = p.StandardOutput.ReadToEnd().Trim();
                if (p.WaitForExit(3000) && p.ExitCode == 0 && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output)) return output;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system; the well-known paths follow.
        }
        return wellKnown.FirstOrDefault(File.Exists);
    }

    public void Dispose()
    {
        if (_ownBold) Raylib.UnloadFont(Bold);
        if (_ownRegular) Raylib.UnloadFont(Regular);
    }
}

using Gatefall.Desktop.Render;
using Gatefall.Platform.Rendering;
using Raylib_cs;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// Level layout sizes gate and chain labels from a table of the label font's advances and its inked height
/// (in units of the font size, which raylib takes as the height of a line: ascent plus descent),
/// so no window is needed. This reads the font the window draws labels in (no GL: raylib's glyph loader runs
/// on the CPU) and checks the table against it, glyph by glyph.
/// </summary>
public sealed unsafe class LabelMetricsTests
{
    private const string Chars = "0123456789X/-+";

    [Fact]
    public void The_layout_table_matches_the_label_fonts_advances_and_inked_height()
    {
        var path = FontLocator.FindBoldSans();
        Assert.True(path is not null, "no bold sans font found: the window would draw labels in raylib's own font");
        var data = File.ReadAllBytes(path!);
        var codepoints = Chars.Select(c => (int)c).ToArray();
        const int size = LabelTextures.GlyphSize;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null);
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                string c = ((char)g.Value).ToString();
                float advance = g.AdvanceX / (float)size;
                Assert.True(MathF.Abs(LabelMetrics.Width(c) - advance) <= 0.01f, $"'{c}': table {LabelMetrics.Width(c):F3}, font {advance:F3} of the font size");

                // Inked rows of the glyph, in font sizes above (+) or below (-) the middle of the drawn line.
                var img = g.Image;
                Assert.Equal(PixelFormat.UncompressedGrayscale, img.Format);
                var px = (byte*)img.Data;
                int top = -1, bottom = -1;
                for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    if (px[y * img.Width + x] < 64) continue;
                    if (top < 0) top = y;
                    bottom = y;
                }
                Assert.True(top >= 0, $"'{c}' has no ink");
                float inkTop = (size / 2f - (g.OffsetY + top)) / size, inkBottom = (size / 2f - (g.OffsetY + bottom + 1)) / size;
                var (centre, box) = LabelMetrics.InkBox(c, 1f);
                Assert.True(inkTop <= centre.Y + box.Y / 2 + 0.01f, $"'{c}' reaches {inkTop:F3} up, the table allows {centre.Y + box.Y / 2:F3}");
                Assert.True(inkBottom >= centre.Y - box.Y / 2 - 0.01f, $"'{c}' reaches {inkBottom:F3} down, the table allows {centre.Y - box.Y / 2:F3}");
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}

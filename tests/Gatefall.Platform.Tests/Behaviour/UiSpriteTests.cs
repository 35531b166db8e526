/*
 * Pins down how a sprite comes about and how labels and images are laid out from it. The raster
 * tests read raw pixel bytes from SpriteRaster.Render, and the loader tests follow
 * SpriteLibrary.Load from a name to either a PNG or a shape chosen by the name's words. The label
 * and image tests build elements on a fixture canvas and compare computed lines, font sizes and
 * rectangles. Text widths come from a callback passed in by the test, so no expected number
 * depends on a real font.
 */
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class UiSpriteTests
{
    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last, so w must be the raster's width, not
    /// its height. In a 64 wide raster, pixel (32, 32) has its alpha at (32 * 64 + 32) * 4 + 3 =
    /// 8323.
    /// </summary>
    private static byte Alpha(byte[] px, int w, int x, int y) => px[(y * w + x) * 4 + 3];

    // Points in 0..1 of the raster (x right, y down): one inside the shape, one outside it.
    public static TheoryData<SpriteShape, float, float, float, float> Shapes => new()
    {
        { SpriteShape.Circle, 0.5f, 0.5f, 0.03f, 0.03f },
        { SpriteShape.Ring, 0.5f, 0.1f, 0.5f, 0.5f },
        { SpriteShape.Star, 0.5f, 0.15f, 0.15f, 0.85f },
        { SpriteShape.RoundedRect, 0.05f, 0.5f, 0.005f, 0.005f },
        { SpriteShape.ArrowRight, 0.8f, 0.5f, 0.2f, 0.2f },
        { SpriteShape.ArrowLeft, 0.2f, 0.5f, 0.8f, 0.2f },
        { SpriteShape.Check, 0.4f, 0.7f, 0.2f, 0.2f },
        { SpriteShape.Lock, 0.5f, 0.85f, 0.05f, 0.05f },
        { SpriteShape.Gear, 0.5f, 0.2f, 0.5f, 0.5f },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Built_in_shapes_cover_their_inside_and_leave_their_outside_clear(SpriteShape shape, float ix, float iy, float ox, float oy)
    {
        const int n = 64;
        var px = SpriteRaster.Render(shape, n, n);
        Assert.Equal(n * n * 4, px.Length);
        // The cast truncates, so a fraction picks the pixel that contains it: 0.5 gives 32, and
        // 0.005 gives 0.32 and so the corner pixel 0. Fractions must stay below 1, since 1 would
        // give 64, one past the last column or row.
        Assert.Equal(255, Alpha(px, n, (int)(ix * n), (int)(iy * n)));
        Assert.Equal(0, Alpha(px, n, (int)(ox * n), (int)(oy * n)));
        // Edges are anti-aliased: some pixels are partly covered.
        Assert.Contains(Enumerable.Range(0, n * n), i => px[i * 4 + 3] is > 20 and < 235);
    }

    [Fact]
    public void The_glow_is_white_faint_in_the_middle_and_strongest_in_the_corners_on_any_aspect()
    {
        // Unequal sides catch a falloff or an index that only works on a square raster.
        const int w = 90, h = 160;
        var px = SpriteRaster.Render(SpriteShape.Glow, w, h);
        Assert.All(Enumerable.Range(0, w * h), i => Assert.Equal(255, px[i * 4]));
        // The edge sample is the middle of the left side, so alpha has to grow from centre to side
        // to corner.
        int centre = Alpha(px, w, w / 2, h / 2), edge = Alpha(px, w, 0, h / 2), corner = Alpha(px, w, 0, 0);
        Assert.InRange(centre, 40, 60);
        Assert.True(centre < edge && edge < corner, $"{centre} {edge} {corner}");
        Assert.InRange(corner, 150, 180); // never opaque: the view stays visible under a flash
        // The opposite corner must match exactly, which catches a glow that sits off centre by a
        // pixel.
        Assert.Equal(corner, Alpha(px, w, w - 1, h - 1));
    }

    [Theory]
    [InlineData("UI/star_big", SpriteShape.Star)]
    [InlineData("Icons/BtnSetting", SpriteShape.Gear)]
    [InlineData("Icons/sound_on", SpriteShape.Speaker)]
    [InlineData("coin", SpriteShape.Coin)]
    [InlineData("UI/back", SpriteShape.ArrowLeft)]
    [InlineData("UI/panel_bg", SpriteShape.RoundedRect)]
    [InlineData("Flash", SpriteShape.Glow)]
    public void A_name_without_a_file_gets_a_shape_from_its_words(string path, SpriteShape expected)
    {
        // The fresh Guid keeps the folder from existing, so no file can be found and the words of
        // the name alone decide the shape.
        var lib = new SpriteLibrary(Path.Combine(Path.GetTempPath(), "no-such-resources-" + Guid.NewGuid()));
        var s = lib.Load(path);
        Assert.Equal(expected, s.shape);
        Assert.Null(s.texturePath);
        // A second load must return the same instance, so a sprite made from a name is kept by the
        // library and not built again.
        Assert.Same(s, lib.Load(path));
    }

    [Fact]
    public void A_png_in_a_resource_folder_wins_and_a_broken_file_falls_back_to_a_shape()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "CarSkinIcon"));
            // Signature, IHDR length and tag, then width 40 and height 30, big-endian.
            byte[] header = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 40, 0, 0, 0, 30, 8, 6, 0, 0, 0];
            // The file stops after the header and holds no pixel data, so loading has to take 40
            // by 30 from the header without decoding an image.
            File.WriteAllBytes(Path.Combine(dir.FullName, "CarSkinIcon", "red.png"), header);
            // This file exists but lacks the PNG signature, so finding it is not enough; the word
            // "star" in its name then picks the shape.
            File.WriteAllText(Path.Combine(dir.FullName, "CarSkinIcon", "star.png"), "not a png");
            var lib = new SpriteLibrary(dir.FullName);

            var red = lib.Load("CarSkinIcon/red");
            Assert.Equal((40, 30), (red.width, red.height));
            Assert.EndsWith("red.png", red.texturePath);

            var broken = lib.Load("CarSkinIcon/star");
            Assert.Null(broken.texturePath);
            Assert.Equal(SpriteShape.Star, broken.shape);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_splits_words_longer_than_a_line()
    {
        using var f = new UiFixture();
        // With a limit of 6, "tap to" fits exactly and "play" moves down, while the ten letters
        // without a space are cut after the sixth. The newline breaks the text in either mode.
        var t = UiFactory.CreateLabel("l", f.Canvas, "tap to play\nabcdefghij", 10, Color.White);
        // One unit per character.
        Assert.Equal(["tap to", "play", "abcdef", "ghij"], t.WrapLines(6, s => s.Length));
        t.enableWordWrapping = false;
        // With wrapping off the limit of 6 is ignored and only the newline still splits.
        Assert.Equal(["tap to play", "abcdefghij"], t.WrapLines(6, s => s.Length));
    }

    [Theory]
    [InlineData("128/28", false, 50f, 10f)] // too wide, but not a fitted label: drawn as asked (it wraps)
    [InlineData("12/28", true, 50f, 10f)] // fits at the size asked
    [InlineData("128/28", true, 50f, 10f * 50f / 60f * 0.995f)] // shrinks to fit
    [InlineData("1234567890", true, 20f, 5f)] // would need a fifth of the size: stops at half
    [InlineData("12\n123456", true, 45f, 10f * 45f / 60f * 0.995f)] // the widest line decides
    public void A_fitted_label_shrinks_a_line_too_wide_for_its_box_down_to_half_its_size(string text, bool fit, float box, float expected)
    {
        using var f = new UiFixture();
        var t = UiFactory.CreateLabel("l", f.Canvas, text, 10, Color.White);
        t.bestFit = fit;
        // At size 10 a character is 10 units wide.
        Assert.Equal(expected, t.FitSize(10f, box, s => s.Length * 10f), 3);
    }

    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 100)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 100)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0, 0.5f, 0, 0, 100, 50)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 1, 0.5f, 0, 50, 100, 50)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0, 7f, 0, 0, 100, 100)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 0.25f, 0, 0, 100, 100)]
    public void Filled_images_show_the_part_up_to_the_fill_amount(ImageType type, FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var img = UiFactory.CreateImage("i", f.Canvas, Vector(0, 0), Vector(100, 100), Color.White);
        img.type = type;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        // Origin 1 fills from the far end, so a quarter of 100 starts at 75. An amount of 7 acts
        // as 1, and a Simple image ignores the amount.
        var (part, uv) = img.GetFilledPart(new Rect(0, 0, 100, 100));
        UiFixture.AssertRect(new Rect(x, y, w, h), part);
        // The texture part is cut by the same fractions as the rectangle, so a partly filled image
        // is cropped, not squeezed.
        UiFixture.AssertRect(new Rect(x / 100, y / 100, w / 100, h / 100), uv);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var f = new UiFixture(1080, 1920);
        var img = UiFactory.CreateImage("i", f.Canvas, Vector(0, 0), Vector(400, 100), Color.White, new Sprite("wide", 200, 100));
        img.preserveAspect = true;
        // The 400 by 100 rectangle is centred on (540, 960). Its height limits the 2:1 sprite to
        // 200 by 100, which starts at 540 - 100 = 440 and 960 - 50 = 910.
        UiFixture.AssertRect(new Rect(440, 910, 200, 100), img.GetDrawRect());
    }

    private static System.Numerics.Vector2 Vector(float x, float y) => new(x, y);
}

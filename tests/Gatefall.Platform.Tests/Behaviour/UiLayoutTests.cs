/*
 * Checks where rectangles end up on screen, given anchors, offsets, pivots, local scale, canvas
 * scaling and the strip kept free at the bottom. A test builds a fixture of some window size,
 * creates an element with UiFactory and compares its screenRect, in pixels with y pointing up,
 * against numbers worked out by hand. Tests that rely on Device.Screen first clear the canvas's
 * pixelSizeOverride and set the screen size themselves, since the override would otherwise decide
 * the size. Vector comparisons go through the tolerance comparers at the end of the class.
 */
using System.Numerics;
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class UiLayoutTests
{
    /// <summary>
    /// Position and Size are always applied; OffsetMin and OffsetMax, when given, are set
    /// afterwards and so decide the edges.
    /// </summary>
    public sealed record Case(string Name, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector2? OffsetMin = null, Vector2? OffsetMax = null)
    {
        /// <summary>
        /// Gives test listings the short case name instead of the record's full property dump.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Case Centre = new("centre", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100));
    private static readonly Case TopRight = new("top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-20, -40), new(200, 100));
    private static readonly Case StretchOffsets = new("stretch with offsets", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(10, 20), new(-30, -40));
    /// <summary>
    /// Size is relative to the anchors' span: the width is 1080 - 100 = 980 units, or 490 pixels at
    /// scale 0.5. The pivot on the bottom edge puts that edge 50 units, or 25 pixels, up.
    /// </summary>
    private static readonly Case BottomBar = new("bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 50), new(-100, 150));

    // Expected rectangles in pixels: at 540x960 the canvas scale is 0.5; a 1080x1080 window scales by
    // the geometric mean of 1 and 0.5625, i.e. 0.75.
    public static TheoryData<Case, int, int, Rect> Cases => new()
    {
        { Centre, 540, 960, new Rect(220, 455, 100, 50) },
        { TopRight, 540, 960, new Rect(430, 890, 100, 50) },
        { StretchOffsets, 540, 960, new Rect(5, 10, 520, 930) },
        { BottomBar, 540, 960, new Rect(25, 25, 490, 75) },
        { Centre, 1080, 1080, new Rect(465, 502.5f, 150, 75) },
        { TopRight, 1080, 1080, new Rect(915, 975, 150, 75) },
        { StretchOffsets, 1080, 1080, new Rect(7.5f, 15, 1050, 1035) },
        { BottomBar, 1080, 1080, new Rect(37.5f, 37.5f, 1005, 112.5f) },
    };

    /// <summary>
    /// For "top-right corner" at 540x960, the offset (-20, -40) becomes (-10, -20) pixels, which
    /// puts the corner at (530, 940); taking off 100x50 gives the expected origin (430, 890).
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Element_lands_where_its_anchors_and_offsets_put_it(Case c, int width, int height, Rect expected)
    {
        using var f = new UiFixture(width, height);
        var rt = UiFactory.CreateElement("e", f.Canvas, c.AnchorMin, c.AnchorMax, c.Position, c.Size, c.Pivot);
        if (c.OffsetMin is { } omin) rt.offsetMin = omin;
        if (c.OffsetMax is { } omax) rt.offsetMax = omax;

        UiFixture.AssertRect(expected, rt.screenRect);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, so these two pin down the whole
        // rectangle.
        Assert.Equal(new Vector3(expected.X, expected.Y, 0), corners[0], Tolerance);
        Assert.Equal(new Vector3(expected.XMax, expected.YMax, 0), corners[2], Tolerance);
    }

    /// <summary>
    /// In the middle case the canvas is 540 / (800/1920) = 1296 units wide, so the bar is 1196
    /// units or about 498.3 pixels wide, and its lower edge is at 160 + 20.8 = 180.8. With the
    /// inset ignored, the result equals the one without an inset.
    /// </summary>
    public static TheoryData<bool, bool, float, Rect> Insets => new()
    {
        // canvas fits inside, ignores the inset, bottom inset, bottom bar's rectangle at 540x960 (fit inside: 0.5 at
        // full height; with 160 pixels kept free the 800 left scale by 800/1920)
        { false, false, 0f, new Rect(25, 25, 490, 75) },
        { true, false, 160f, new Rect(50 * (800f / 1920f), 160 + 50 * (800f / 1920f), 540 - 100 * (800f / 1920f), 150 * (800f / 1920f)) },
        { true, true, 160f, new Rect(25, 25, 490, 75) },
    };

    [Theory, MemberData(nameof(Insets))]
    public void A_root_canvas_lays_out_above_the_strip_kept_free_at_the_bottom(bool fit, bool ignores, float inset, Rect expected)
    {
        using var f = new UiFixture(540, 960);
        // The strip is the screen's: a canvas rendering to a size of its own keeps all of it.
        f.Canvas.pixelSizeOverride = null;
        Device.Screen.SetSize(540, 960);
        f.Canvas.fitInside = fit;
        f.Canvas.ignoresBottomInset = ignores;
        Device.Screen.BottomInset = inset;
        var rt = UiFactory.CreateElement("bar", f.Canvas, Vector2.Zero, new(1, 0), new(0, 50), new(-100, 150), new(0.5f, 0));

        UiFixture.AssertRect(expected, rt.screenRect);
    }

    /// <summary>
    /// The upper limit is the screen height less one row, 960 - 1 = 959. NaN needs a case of its
    /// own because it fails every ordered comparison and would slip through a plain clamp.
    /// </summary>
    [Theory]
    [InlineData(2000f, 959f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_bottom_inset_always_leaves_a_row_and_is_never_negative(float asked, float kept)
    {
        using var f = new UiFixture(540, 960);
        Device.Screen.SetSize(540, 960);
        Device.Screen.BottomInset = asked;

        Assert.Equal(kept, Device.Screen.BottomInset);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_constant_pixel_size_canvas_counts_in_window_pixels(int w, int h)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.constantPixelSize = true;
        f.Canvas.pixelSizeOverride = null;
        Device.Screen.SetSize(w, h);
        // The centre pivot at height 30 with a size of 60 makes the strip run from 0 to 60. If the
        // canvas scaled by the reference size, the 540x960 case would give a height of 30 pixels
        // instead.
        var rt = UiFactory.CreateElement("strip", f.Canvas, Vector2.Zero, new(1, 0), new(0, 30), new(0, 60), new(0.5f));

        UiFixture.AssertRect(new Rect(0, 0, w, 60), rt.screenRect);
    }

    [Fact]
    public void Offsets_round_trip_through_position_and_size()
    {
        using var f = new UiFixture();
        var rt = UiFactory.CreateElement("e", f.Canvas, new(0.2f, 0.1f), new(0.8f, 0.5f), Vector2.Zero, Vector2.Zero, new(0.25f, 0.75f));
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, 5);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin, Tolerance2);
        Assert.Equal(new Vector2(-30, 5), rt.offsetMax, Tolerance2);
        // The size delta is offsetMax - offsetMin: -30 - 10 = -40 and 5 - 20 = -15.
        Assert.Equal(new Vector2(-40, -15), rt.sizeDelta, Tolerance2);
        // The rect spans the anchors' share of the 1080x1920 canvas plus the size delta, around the pivot.
        var r = rt.rect;
        Assert.Equal(0.6f * 1080 - 40, r.Width, 3);
        Assert.Equal(0.4f * 1920 - 15, r.Height, 3);
        // rect is measured from the pivot, so its left edge lies a quarter of the width, 608 / 4 =
        // 152, to the left of it.
        Assert.Equal(-0.25f * r.Width, r.X, 3);
    }

    [Fact]
    public void Local_scale_scales_the_element_and_its_children_about_the_pivot()
    {
        using var f = new UiFixture();
        var parent = UiFactory.CreateElement("p", f.Canvas, Vector2.Zero, new Vector2(200, 200));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Anchor and pivot are both the parent's top-right corner, so the child must keep touching
        // (740, 1160) after scaling; its 50 units become 100 pixels through the parent's scale
        // alone.
        var child = UiFactory.CreateElement("c", parent, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50), Vector2.One);
        UiFixture.AssertRect(new Rect(340, 760, 400, 400), parent.screenRect);
        UiFixture.AssertRect(new Rect(640, 1060, 100, 100), child.screenRect);
    }

    /// <summary>
    /// Match 0 uses width only, 540 / 1080 = 0.5, and match 1 height only, 1920 / 1920 = 1. In the
    /// last case both ratios are 2, so the blend is 2 as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 540, 1920, 0.5f)]
    [InlineData(1f, 540, 1920, 1f)]
    [InlineData(0.5f, 2160, 3840, 2f)]
    public void Canvas_scale_follows_the_match_setting(float match, int width, int height, float scale)
    {
        using var f = new UiFixture(width, height);
        f.Canvas.matchWidthOrHeight = match;
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / scale, f.Canvas.size, Tolerance2);
    }

    // A tall window keeps the reference width, a wide one the reference height; the match setting is ignored.
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(540, 1200, 0.5f)]
    [InlineData(720, 960, 0.5f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(2160, 3840, 2f)]
    public void Canvas_fitting_inside_keeps_the_whole_reference_screen_in_view(int width, int height, float scale)
    {
        using var f = new UiFixture(width, height);
        // Set to show that it has no effect: at 540x1200 matching the height would give 1200 /
        // 1920 = 0.625, while fitting inside takes the smaller ratio, 0.5.
        f.Canvas.matchWidthOrHeight = 1f;
        f.Canvas.fitInside = true;
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        var size = f.Canvas.size;
        Assert.True(size.X >= 1080 - 1e-3f && size.Y >= 1920 - 1e-3f, $"canvas {size} is smaller than the reference screen");
    }

    private static readonly IEqualityComparer<Vector3> Tolerance = new VecEq<Vector3>((a, b) => Vector3.Distance(a, b) < 1e-3f);
    private static readonly IEqualityComparer<Vector2> Tolerance2 = new VecEq<Vector2>((a, b) => Vector2.Distance(a, b) < 1e-3f);

    /// <summary>
    /// Equality within a distance is not transitive, so this suits pairwise asserts but not use as
    /// a dictionary or set key.
    /// </summary>
    private sealed class VecEq<T>(Func<T, T, bool> eq) : IEqualityComparer<T>
    {
        public bool Equals(T? x, T? y) => eq(x!, y!);
        /// <summary>
        /// Constant, because two vectors that count as equal within the tolerance must not get
        /// different hash codes.
        /// </summary>
        public int GetHashCode(T obj) => 0;
    }
}

using Gatefall.Desktop.Ads;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Device;
using Gatefall.Tests.Support;
using Raylib_cs;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The house ads keep their text in proportion at every window size. The bottom banner spans the window and is 90 px
/// tall from 576 px wide up; its headline was fitted to the full strip, so at 1920x1080 and 2560x1080 it stood 76 px
/// tall across most of the window while the art and the button sat at the far ends. A full-screen ad on a 2560x1080
/// window was laid out as a banner, its headline fitted to a 2,500 px strip. On the narrow banners (360x640, 540x960)
/// the group spanned the strip and the yellow "Ad" tag covered the art's corner.
/// </summary>
public sealed class HouseAdLayoutTests : RuntimeFixture
{
    // A line of the label font's bold capitals, digits and spaces runs about 0.6 of the text size per character; a
    // wider guess only makes the width-limited sizes smaller, so this one errs wide.
    private const float CharWidth = 0.68f;

    public static TheoryData<int, int> Windows => new() { { 360, 640 }, { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_bottom_banner_keeps_its_headline_under_half_its_height_and_its_parts_together(int w, int h)
    {
        Screen.SetSize(w, h);
        var view = new SimBannerView("admob", "b", AdSimBannerSize.Adaptive, AdSimBannerPosition.Bottom, AdSimulator.For(Rt));
        var frame = AdSimDrawer.BannerFrame(view, w, h);
        var layout = HouseAdLayout.Of(frame, strip: true);
        Assert.True(layout.Wide, $"{w}x{h}: a {frame.Width}x{frame.Height} banner laid out as a tall ad");

        foreach (var (headline, button) in HouseAd.Texts)
        {
            float size = HouseAdLayout.FitSize(headline.Length * CharWidth, layout.Headline, layout.MaxHeadlineSize);
            Assert.InRange(size, 12f, frame.Height * 0.5f);
            Assert.True(size * headline.Length * CharWidth <= layout.Headline.Width + 0.01f, $"{w}x{h}: \"{headline}\" overflows its box");
            float label = HouseAdLayout.FitSize(button.Length * CharWidth, layout.Button, layout.MaxButtonSize);
            Assert.InRange(label, 12f, frame.Height * 0.5f);
        }

        Inside(frame, layout.Art, layout.Headline, layout.Button, layout.Tag);
        ClearOfTag(layout);
        Assert.True(layout.Art.X + layout.Art.Width <= layout.Headline.X && layout.Headline.X + layout.Headline.Width <= layout.Button.X,
            $"{w}x{h}: art, headline and button overlap");
        // Art to button: one group, no wider than a leaderboard's shape, in the middle of the strip.
        float left = layout.Art.X, right = layout.Button.X + layout.Button.Width;
        Assert.True(right - left <= frame.Height * HouseAdLayout.GroupAspect, $"{w}x{h}: the banner's parts spread over {right - left:0} px");
        Assert.Equal(frame.X + frame.Width / 2f, (left + right) / 2f, 1f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_full_screen_ad_keeps_its_headline_to_a_poster_size(int w, int h)
    {
        var frame = Flip(AdSimLayout.Of(w, h).Creative, h);
        var layout = HouseAdLayout.Of(frame, strip: false);
        Assert.False(layout.Wide);
        float shortSide = MathF.Min(frame.Width, frame.Height);
        foreach (var (headline, button) in HouseAd.Texts)
        {
            float size = HouseAdLayout.FitSize(headline.Length * CharWidth, layout.Headline, layout.MaxHeadlineSize);
            Assert.InRange(size, 12f, shortSide * 0.1f);
            float label = HouseAdLayout.FitSize(button.Length * CharWidth, layout.Button, layout.MaxButtonSize);
            Assert.InRange(label, 12f, shortSide * 0.1f);
        }
        Inside(frame, layout.Art, layout.Headline, layout.Button, layout.Tag);
        ClearOfTag(layout);
    }

    [Fact]
    public void A_medium_rectangle_keeps_its_art_clear_of_the_ad_tag()
    {
        Screen.SetSize(360, 640);
        var view = new SimBannerView("admob", "r", AdSimBannerSize.MediumRectangle, AdSimBannerPosition.Bottom, AdSimulator.For(Rt));
        var frame = AdSimDrawer.BannerFrame(view, 360, 640);
        var layout = HouseAdLayout.Of(frame, strip: false);
        Inside(frame, layout.Art, layout.Headline, layout.Button, layout.Tag);
        ClearOfTag(layout);
    }

    private static void ClearOfTag(HouseAdLayout layout)
    {
        var t = layout.Tag;
        Assert.True(t.Width > 0 && t.Height > 0, "the ad has no tag");
        foreach (var (name, p) in new[] { ("art", layout.Art), ("headline", layout.Headline), ("button", layout.Button) })
            Assert.False(t.X < p.X + p.Width && p.X < t.X + t.Width && t.Y < p.Y + p.Height && p.Y < t.Y + t.Height,
                $"the \"Ad\" tag ({t.X:0},{t.Y:0} {t.Width:0}x{t.Height:0}) covers the {name} ({p.X:0},{p.Y:0} {p.Width:0}x{p.Height:0})");
    }

    private static void Inside(Rectangle frame, params Rectangle[] parts)
    {
        foreach (var p in parts)
            Assert.True(p.X >= frame.X - 0.01f && p.Y >= frame.Y - 0.01f && p.X + p.Width <= frame.X + frame.Width + 0.01f
                && p.Y + p.Height <= frame.Y + frame.Height + 0.01f, $"({p.X:0},{p.Y:0} {p.Width:0}x{p.Height:0}) lies outside the ad");
    }

    private static Rectangle Flip(Platform.Rect r, int height) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);
}

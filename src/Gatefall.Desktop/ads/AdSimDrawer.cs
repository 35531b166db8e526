using System.Globalization;
using Gatefall.Desktop.Host;
using Gatefall.Desktop.UI;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Gatefall.Desktop.Ads;

/// <summary>
/// Draws the simulated networks over the game and its screens: every banner view on screen (the bottom banner as a
/// strip of the height its adapter reports, the big banner as a medium rectangle) and the full-screen ad that covers
/// the game, with its close button once it may close and a rewarded video's countdown. The overlay's input is read by
/// the simulator itself (see <see cref="AdSimulator"/>) against the same <see cref="AdSimLayout"/>.
/// </summary>
/// <remarks>Main thread, inside the host's drawing; reads the simulator, changes nothing.</remarks>
public sealed class AdSimDrawer : IHostOverlay, IDisposable
{
    private static readonly Color Shade = new(6, 8, 14, 240);
    private static readonly Color Panel = new(24, 28, 40, 255);
    private UiFonts? _fonts;

    /// <summary>Above the interface (100), below the debug view (1000).</summary>
    public int Order => 500;

    private UiFonts Fonts => _fonts ??= new UiFonts();

    public void Draw(int width, int height)
    {
        if (Runtime.Current?.GetSystem<AdSimulator>() is not { } sim) return;
        double now = sim.Now;
        foreach (var view in sim.Views)
            if (view.IsShowing) DrawBanner(view, width, height, now);
        if (sim.Overlay is { } overlay) DrawOverlay(overlay, width, height, now);
    }

    private void DrawBanner(SimBannerView view, int width, int height, double now)
    {
        var frame = BannerFrame(view, width, height);
        bool rectangle = view.Size == AdSimBannerSize.MediumRectangle;
        HouseAd.Draw(frame, view.Creative + (rectangle ? 1 : 0), now, Fonts, strip: !rectangle);
        Tag(frame);
    }

    /// <summary>Where a banner view is drawn in a window of <paramref name="width"/> by <paramref name="height"/>
    /// pixels (y down): centred across, at the bottom or the top edge, never larger than the window.</summary>
    internal static Rectangle BannerFrame(SimBannerView view, int width, int height)
    {
        float h = MathF.Min(view.GetHeightInPixels(), height);
        float w = MathF.Min(view.GetWidthInPixels(), width);
        float y = view.Position == AdSimBannerPosition.Bottom ? height - h : 0f;
        return new Rectangle((width - w) / 2f, y, w, h);
    }

    private void DrawOverlay(AdSimOverlay overlay, int width, int height, double now)
    {
        var layout = AdSimLayout.Of(width, height);
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        var creative = Flip(layout.Creative, height);
        Raylib.DrawRectangleRec(creative, Panel);
        // Each ad shown picks its creative from when it opened, so one run shows all three in turn.
        int pick = (int)overlay.OpenedAt + (overlay.IsRewarded ? 2 : 0);
        HouseAd.Draw(creative, pick, now, Fonts, strip: false);
        Tag(creative);

        var close = Flip(layout.CloseButton, height);
        var centre = new System.Numerics.Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        float radius = close.Width / 2f;
        if (overlay.CanClose(now))
        {
            Raylib.DrawCircleV(centre, radius, new Color(240, 240, 245, 255));
            float arm = radius * 0.45f, thick = MathF.Max(2f, radius * 0.16f);
            var dark = new Color(30, 30, 40, 255);
            Raylib.DrawLineEx(centre + new System.Numerics.Vector2(-arm, -arm), centre + new System.Numerics.Vector2(arm, arm), thick, dark);
            Raylib.DrawLineEx(centre + new System.Numerics.Vector2(-arm, arm), centre + new System.Numerics.Vector2(arm, -arm), thick, dark);
        }
        else
        {
            // The close button's place shows the seconds left until it appears.
            Raylib.DrawCircleLinesV(centre, radius, Color.White);
            string left = Math.Ceiling(overlay.CloseAt - now).ToString(CultureInfo.InvariantCulture);
            HouseAd.FitText(Fonts.Bold, left, new Rectangle(close.X + radius * 0.5f, close.Y + radius * 0.5f, radius, radius), Color.White);
        }

        if (!overlay.IsRewarded) return;
        // The countdown bar sits in the top band beside the close button.
        float band = close.Height;
        var text = new Rectangle(creative.X, close.Y, close.X - creative.X - radius * 0.5f, band);
        double remaining = overlay.Countdown(now);
        string caption = overlay.Earned || remaining <= 0 ? "Reward earned - close to collect"
            : "Reward in " + Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " s - closing now earns nothing";
        HouseAd.FitText(Fonts.Bold, caption, new Rectangle(text.X, text.Y, text.Width, band * 0.55f), Color.White);
        double total = overlay.RewardAt - overlay.OpenedAt;
        float done = total > 0 ? (float)Math.Clamp(1 - remaining / total, 0, 1) : 1f;
        var bar = new Rectangle(text.X, text.Y + band * 0.7f, text.Width, MathF.Max(3f, band * 0.14f));
        Raylib.DrawRectangleRec(bar, new Color(255, 255, 255, 60));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * done }, new Color(120, 240, 160, 255));
    }

    private void Tag(Rectangle frame)
    {
        var box = HouseAdLayout.TagOf(frame);
        Raylib.DrawRectangleRec(box, new Color(255, 200, 40, 255));
        HouseAd.FitText(Fonts.Bold, "Ad", new Rectangle(box.X + 2, box.Y + 1, box.Width - 4, box.Height - 2), new Color(30, 30, 30, 255));
    }

    private static Rectangle Flip(Rect r, int height) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    public void Dispose() => _fonts?.Dispose();
}

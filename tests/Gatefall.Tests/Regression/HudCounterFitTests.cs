using Gatefall.Platform.Device;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The HUD's counters keep to one line inside their pills whatever the count. The bucket badge widens by 20 units per
/// character while a digit of the label font at the badge's size is 31 to 39 units wide (the system's bold sans: Liberation
/// or DejaVu), and the ball counter's box holds three digits: on a DejaVu system "128/28" already overran its badge and a
/// four-digit ball count broke onto a second line. Measured in canvas units with DejaVu Sans Bold's advances, the
/// widest of the fonts the game picks.
/// </summary>
public sealed class HudCounterFitTests
{
    // Advance widths per unit of size: digits 0.696, "/" 0.365; the renderer spaces glyphs by 0.02 of the size.
    private static float WidthAtOne(string s) => s.Sum(c => c == '/' ? 0.365f : 0.696f) + 0.02f * Math.Max(0, s.Length - 1);

    [Theory]
    [InlineData(10, 0)]
    [InlineData(135, 128)]
    [InlineData(999, 999)]
    [InlineData(4321, 1234)]
    public void The_ball_counter_and_the_bucket_badge_keep_their_numbers_on_one_line(int balls, int bucket)
    {
        using var s = new ScreenScene(level: 33, beforeBoot: () => Screen.SetSize(360, 640));
        s.Hud.SetScoreBall(balls);
        s.Hud.SetNeedScoreBall(bucket);
        s.Frame();

        foreach (var label in new[] { s.Hud.Score!, s.Hud.NeedScore! })
        {
            float box = label.rectTransform!.rect.Width;
            float size = label.FitSize(label.fontSize, box, t => WidthAtOne(t) * label.fontSize);
            float width = WidthAtOne(label.text) * size;
            Assert.True(width <= box, $"\"{label.text}\" is {width:0} units wide at size {size:0.#} in a {box:0}-unit box");
            Assert.True(size >= label.fontSize * Text.MinFitShare, $"\"{label.text}\" shrank to {size:0.#} of {label.fontSize:0}");
        }
    }
}

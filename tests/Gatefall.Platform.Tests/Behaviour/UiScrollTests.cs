/*
 * Scrolls a list by dragging, by wheel and by setting its normalized position, and checks that the
 * content stays within its ends. Scene builds a 600x800 view with content of a given height, and
 * the tests read the content's screenRect to see how far it moved. Its top edge rises as the list
 * scrolls down, from Top at the start to Bottom plus the content height at the end.
 */
using System.Numerics;
using Gatefall.Platform.Input;
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class UiScrollTests
{
    // A 600x800 view centred on the 1080x1920 canvas (scale 1): top edge at y = 1360, bottom at 560.
    private const float Top = 1360, Bottom = 560, Cx = 540, Cy = 960;

    private static (UiFixture F, ScrollRect S) Scene(float contentHeight)
    {
        var f = new UiFixture();
        var s = UiFactory.CreateScrollView("List", f.Canvas, Vector2.Zero, new Vector2(600, 800), contentHeight, Color.White);
        f.Frame();
        return (f, s);
    }

    /// <summary>
    /// With 2000 units of content in an 800-unit view there are 1200 to scroll, so a travel of 5000
    /// ends at 560 + 2000 = 2560. Content of 500 is shorter than the view and has nowhere to go.
    /// </summary>
    public static TheoryData<string, float, float, float> Drags => new()
    {
        // name, content height, finger travel (up is positive), expected content top afterwards
        { "drag up moves the list up", 2000, 300, Top + 300 },
        { "drag down at the top is held", 2000, -300, Top },
        { "drag far up stops at the bottom end", 2000, 5000, Bottom + 2000 },
        { "short content stays at the top", 500, 300, Top },
    };

    [Theory, MemberData(nameof(Drags))]
    public void Dragging_moves_the_content_within_its_ends(string name, float contentHeight, float travel, float expectedTop)
    {
        var (f, s) = Scene(contentHeight);
        using var _f = f;
        // Starts at y = 760, inside the view; the finger may leave the view, or even the screen,
        // and the drag goes on.
        f.Script.Drag(f.NextFrame, (Cx, Cy - 200), (Cx, Cy - 200 + travel), 10);
        f.Play();
        Assert.True(MathF.Abs(expectedTop - s.content!.screenRect.YMax) < 0.01f, $"{name}: top at {s.content.screenRect.YMax}");
        Assert.False(s.isDragging);
    }

    [Fact]
    public void Wheel_scrolls_by_the_sensitivity_and_is_clamped()
    {
        var (f, s) = Scene(2000);
        using var _f = f;
        s.scrollSensitivity = 100;
        // The pointer is put over the view one frame before the wheel turns. A scroll of -2 at
        // sensitivity 100 moves the content up by 200; the later +10 asks for 1000 down and is cut
        // off at the top.
        f.Script.Events.AddRange([InputEvent.Move(f.NextFrame, Cx, Cy), InputEvent.Scroll(f.NextFrame + 1, -2)]);
        f.Play();
        Assert.Equal(Top + 200, s.content!.screenRect.YMax, 2);
        f.Script.Events.Add(InputEvent.Scroll(f.NextFrame, 10));
        f.Play();
        Assert.Equal(Top, s.content.screenRect.YMax, 2);
        Assert.Equal(1f, s.verticalNormalizedPosition, 3);
        s.verticalNormalizedPosition = 0f;
        Assert.Equal(Bottom, s.content.screenRect.Y, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_does_not_click()
    {
        var (f, s) = Scene(2000);
        using var _f = f;
        var b = UiFactory.CreateButton("Level 1", s.content!, new Vector2(0, -100), new Vector2(400, 150), "1", Color.White);
        var brt = b.GetComponent<RectTransform>()!;
        // Hangs the button from the top edge of the content. The click point is read after this,
        // because changing the anchors moves the rectangle.
        brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 1f);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        var top = s.content!.screenRect.YMax;
        var at = brt.screenRect.Center;
        // A plain click first, to show that the button does respond at this point; otherwise the
        // missing click after the drag would prove nothing.
        f.Script.Click(f.NextFrame, at.X, at.Y);
        f.Play();
        Assert.Equal(1, clicks);

        // The net travel is 200 upwards, and the content has to follow it in full, with nothing
        // lost to the button or to the start of the drag.
        f.Script.Drag(f.NextFrame, (at.X, at.Y), (at.X, at.Y - 300 + 500), 8);
        f.Play();
        Assert.Equal(1, clicks);
        Assert.Equal(top + 200, s.content.screenRect.YMax, 2);
        Assert.NotEqual(SelectionState.Pressed, b.currentSelectionState);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_on_the_next_frame()
    {
        var (f, s) = Scene(2000);
        using var _f = f;
        s.verticalNormalizedPosition = 0f;
        // At 900 the content is still 100 taller than the view, so the bottom end remains distinct
        // from the top one: resting at the top would put its lower edge at 460, not 560.
        s.content!.sizeDelta = new Vector2(0, 900);
        f.Frame();
        Assert.Equal(Bottom, s.content.screenRect.Y, 2);
    }
}

/*
 * Plays scripted pointer input against a small canvas and checks that controls which vanish or go
 * inactive in mid-gesture leave no trace; a last test checks how alpha and masks combine down the
 * tree. UiFixture supplies canvas, runtime and input script. Events are queued for coming frames
 * and take effect once Frame or Play runs those frames. The centre of the canvas lies at (540,
 * 960) on screen.
 */
using System.Numerics;
using Gatefall.Platform.Input;
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Robustness;

public sealed class UiGestureRobustnessTests
{
    [Fact]
    public void A_click_that_destroys_its_own_screen_leaves_the_event_system_working()
    {
        using var f = new UiFixture();
        var popup = UiFactory.CreateImage("Popup", f.Canvas, Vector2.Zero, new Vector2(800, 800), Color.White);
        var close = UiFactory.CreateButton("Close", popup, Vector2.Zero, new Vector2(300, 120), "X", Color.Red);
        close.onClick.AddListener(() => GameObject.Destroy(popup.GameObject));
        // 600 below the centre is y = 360 on screen. The pop-up reaches down only to 560, so it
        // never covers this button.
        var under = UiFactory.CreateButton("Under", f.Canvas, new Vector2(0, -600), new Vector2(300, 120), "", Color.Blue);
        int underClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        f.Frame();

        // Press, close the pop-up, keep moving over where it was, then use the button beneath.
        f.Script.Click(f.NextFrame, 540, 960);
        // The first move crosses the spot where the destroyed button was; the second goes to the
        // lower button ahead of its click.
        f.Script.Events.AddRange([InputEvent.Move(f.NextFrame + 3, 560, 980), InputEvent.Move(f.NextFrame + 4, 540, 360)]);
        f.Script.Click(f.NextFrame + 6, 540, 360);
        f.Play();

        Assert.False(popup.GameObject.IsLive);
        Assert.Equal(1, underClicks);
    }

    [Fact]
    public void A_control_deactivated_while_pressed_forgets_the_press()
    {
        using var f = new UiFixture();
        var b = UiFactory.CreateButton("B", f.Canvas, Vector2.Zero, new Vector2(300, 120), "", Color.White);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Script.Events.Add(InputEvent.Press(f.NextFrame, 540, 960));
        f.Frame(2);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        b.GameObject.SetActive(false);
        // The release comes while the button is inactive and cannot receive it, so the press has
        // to be forgotten by other means than the release.
        f.Script.Events.Add(InputEvent.Release(f.NextFrame, 540, 960));
        f.Frame();
        b.GameObject.SetActive(true);
        f.Frame();
        Assert.Equal(0, clicks);
        Assert.NotEqual(SelectionState.Pressed, b.currentSelectionState);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_masks_nest()
    {
        using var f = new UiFixture();
        var outer = UiFactory.CreateImage("outer", f.Canvas, Vector2.Zero, new Vector2(600, 600), new Color(1, 1, 1, 0.8f));
        outer.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        outer.GameObject.AddComponent<RectMask2D>();
        var inner = UiFactory.CreateImage("inner", outer, new Vector2(200, 0), new Vector2(400, 400), Color.White);
        inner.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        inner.GameObject.AddComponent<RectMask2D>();

        var items = new List<UiDrawItem>();
        UiTraversal.Collect(f.Runtime, items);
        Assert.Equal(["outer", "inner"], items.Select(i => i.graphic.Name));
        Assert.Equal(0.4f, items[0].color.A, 4);
        // Group alphas multiply, 1 x 0.5 x 0.5 = 0.25. The outer image's own 0.8 counts for that
        // image alone; if it were passed down, the result would be 0.2.
        Assert.Equal(0.25f, items[1].color.A, 4);
        // The inner mask is cut by the outer one: x from 540 to 840 (outer ends at 840), not 940.
        UiFixture.AssertRect(new Rect(540, 760, 300, 400), items[1].clip!.Value);
    }
}

/*
 * Checks that copying a screen with GameObject.Instantiate gives an independent screen: the layout
 * values carry over, references between its parts lead to the copied parts, and click listeners
 * stay apart.
 */
using System.Numerics;
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class UiTemplateTests
{
    [Fact]
    public void An_instantiated_screen_keeps_its_layout_and_points_at_its_own_parts()
    {
        using var f = new UiFixture();
        var template = UiFactory.CreateImage("Screen", f.Canvas, new Vector2(10, 20), new Vector2(500, 400), Color.White);
        var toggle = UiFactory.CreateToggle("Toggle", template, new Vector2(0, 50), 100, true, Color.White, Color.Green);
        var button = UiFactory.CreateButton("Btn", template, new Vector2(0, -100), new Vector2(300, 100), "OK", Color.Blue);
        int templateClicks = 0;
        // Added before the copy is made, so the zero count at the end also shows that a copy does
        // not take over listeners already on the template.
        button.onClick.AddListener(() => templateClicks++);
        template.GameObject.SetActive(false);

        var clone = GameObject.Instantiate(template.GameObject, f.Canvas.Transform);
        clone.SetActive(true);
        var rt = clone.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);
        Assert.Equal(new Vector2(500, 400), rt.sizeDelta);

        var cloneToggle = clone.Transform.Find("Toggle")!.GameObject.GetComponent<Toggle>()!;
        Assert.True(cloneToggle.isOn);
        Assert.NotSame(toggle.graphic, cloneToggle.graphic);
        // Being different from the template's graphic is not enough; the reference must lead to
        // the Checkmark under the copied toggle, or switching the copy would change some other
        // image.
        Assert.Same(cloneToggle.Transform.Find("Checkmark")!.GameObject.GetComponent<Image>(), cloneToggle.graphic);

        // Listeners added to the copy are its own.
        var cloneButton = clone.Transform.Find("Btn")!.GameObject.GetComponent<Button>()!;
        Assert.NotSame(button.onClick, cloneButton.onClick);
        int cloneClicks = 0;
        cloneButton.onClick.AddListener(() => cloneClicks++);
        cloneButton.Press();
        Assert.Equal(1, cloneClicks);
        Assert.Equal(0, templateClicks);
    }
}

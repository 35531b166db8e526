using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>
/// Builds common interface elements in code (scenes without authored content, the demo, tests):
/// each call creates one object under <c>parent</c> with a <see cref="RectTransform"/> and the
/// components the element needs.
/// </summary>
/// <remarks>Main thread only; objects are created in the current runtime.</remarks>
public static class UiFactory
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform CreateElement(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred element of a fixed size.</summary>
    public static RectTransform CreateElement(string name, Component parent, Vector2 anchoredPosition, Vector2 size) =>
        CreateElement(name, parent, new Vector2(0.5f), new Vector2(0.5f), anchoredPosition, size);

    public static Image CreateImage(string name, Component parent, Vector2 anchoredPosition, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = CreateElement(name, parent, anchoredPosition, size).GameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A label that fills its parent.</summary>
    public static Text CreateLabel(string name, Component parent, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateElement(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button with a pill background of <paramref name="color"/> and a white label.</summary>
    public static Button CreateButton(string name, Component parent, Vector2 anchoredPosition, Vector2 size, string label, Color color, Sprite? sprite = null)
    {
        var img = CreateImage(name, parent, anchoredPosition, size, color, sprite ?? SpriteLibrary.Procedural("button", SpriteShape.Pill));
        img.type = ImageType.Sliced;
        // Borders scale with the height so a pill stays a pill at any size.
        if (img.sprite!.border != Vector4.Zero) img.pixelsPerUnitMultiplier = img.sprite.height / MathF.Max(1f, size.Y);
        var b = img.GameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (!string.IsNullOrEmpty(label)) CreateLabel("Text", img, label, size.Y * 0.42f, Color.White);
        return b;
    }

    /// <summary>A toggle: a rounded box with a check mark shown while on.</summary>
    public static Toggle CreateToggle(string name, Component parent, Vector2 anchoredPosition, float size, bool isOn, Color boxColor, Color checkColor)
    {
        var box = CreateImage(name, parent, anchoredPosition, new Vector2(size), boxColor, SpriteLibrary.Procedural("toggle", SpriteShape.RoundedRect));
        box.type = ImageType.Sliced;
        var check = CreateImage("Checkmark", box, Vector2.Zero, new Vector2(size * 0.72f), checkColor, SpriteLibrary.Procedural("check", SpriteShape.Check));
        check.raycastTarget = false;
        var t = box.GameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A vertical scroll view: a clipped viewport filling the element and a content pinned to its top.</summary>
    public static ScrollRect CreateScrollView(string name, Component parent, Vector2 anchoredPosition, Vector2 size, float contentHeight, Color background)
    {
        var bg = CreateImage(name, parent, anchoredPosition, size, background, SpriteLibrary.Procedural("panel", SpriteShape.RoundedRect));
        bg.type = ImageType.Sliced;
        var viewport = CreateElement("Viewport", bg, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = CreateElement("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, contentHeight), pivot: new Vector2(0.5f, 1f));
        var sr = bg.GameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        return sr;
    }
}

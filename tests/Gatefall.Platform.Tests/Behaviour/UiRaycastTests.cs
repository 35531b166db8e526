/*
 * Checks which graphics a screen point hits and in what order, and that this agrees with what is
 * drawn. Most tests place a few images around the screen centre and compare the names from f.Hits
 * with a list ordered from the top-most down. The larger sweep collects the draw items once
 * through UiTraversal and uses them as an independent answer for a grid of points. The last test
 * covers the canvas order itself, through enabling, reparenting and destroying canvases.
 */
using System.Numerics;
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class UiRaycastTests
{
    private static string[] Names(List<RaycastResult> hits) => hits.Select(h => h.gameObject!.Name).ToArray();

    [Fact]
    public void Hits_are_listed_top_most_first_across_hierarchy_and_canvases()
    {
        using var f = new UiFixture();
        var back = UiFactory.CreateImage("back", f.Canvas, Vector2.Zero, new Vector2(600, 600), Color.White);
        UiFactory.CreateImage("child", back, Vector2.Zero, new Vector2(200, 200), Color.White);
        UiFactory.CreateImage("sibling", f.Canvas, Vector2.Zero, new Vector2(100, 100), Color.White);
        var overlay = UiFactory.CreateCanvas("Overlay", sortingOrder: 5);
        overlay.pixelSizeOverride = f.Canvas.pixelSizeOverride;
        UiFactory.CreateImage("popup", overlay, Vector2.Zero, new Vector2(50, 50), Color.White);
        // An earlier-created canvas with a lower order goes beneath everything.
        var under = UiFactory.CreateCanvas("Under", sortingOrder: -1);
        under.pixelSizeOverride = f.Canvas.pixelSizeOverride;
        UiFactory.CreateImage("floor", under, Vector2.Zero, new Vector2(1080, 1920), Color.White);

        // The images are centred on the same point with half-sizes of 300, 100, 50 and 25, so
        // moving 90 pixels to the right leaves sibling and popup but is still within child. A
        // child comes above its parent, and a later sibling above the earlier one together with
        // its children.
        Assert.Equal(["popup", "sibling", "child", "back", "floor"], Names(f.Hits(540, 960)));
        Assert.Equal(["child", "back", "floor"], Names(f.Hits(540 + 90, 960)));
        Assert.Equal(["floor"], Names(f.Hits(10, 10)));
        // depth is the position in the hit list, 0 being the top-most, and not a level in the
        // hierarchy.
        Assert.Equal([0, 1, 2], f.Hits(540 + 90, 960).Select(h => h.depth).ToArray());
    }

    /// <summary>
    /// Each change must be enough on its own to take the image out of the hits; the last one acts
    /// on the canvas and not on the image.
    /// </summary>
    public static TheoryData<string, Action<Image>> Excluded => new()
    {
        { "raycastTarget off", i => i.raycastTarget = false },
        { "object inactive", i => i.GameObject.SetActive(false) },
        { "graphic disabled", i => i.Enabled = false },
        { "group does not block", i => i.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false },
        { "canvas disabled", i => i.GetComponentInParent<Canvas>()!.Enabled = false },
    };

    [Theory, MemberData(nameof(Excluded))]
    public void Graphics_that_do_not_take_raycasts_are_not_hit(string why, Action<Image> change)
    {
        using var f = new UiFixture();
        var img = UiFactory.CreateImage("img", f.Canvas, Vector2.Zero, new Vector2(100, 100), Color.White);
        // Proves the image is hit before the change, so the empty result afterwards can only come
        // from the change.
        Assert.Single(f.Hits(540, 960));
        change(img);
        Assert.True(f.Hits(540, 960).Count == 0, why);
    }

    [Fact]
    public void A_fully_transparent_image_still_takes_raycasts()
    {
        using var f = new UiFixture();
        // Color.Clear has zero alpha; invisible blockers that cover other controls depend on this
        // still being hit.
        UiFactory.CreateImage("blocker", f.Canvas, Vector2.Zero, new Vector2(100, 100), Color.Clear);
        Assert.Single(f.Hits(540, 960));
    }

    [Fact]
    public void A_mask_clips_the_raycast_of_what_lies_outside_it()
    {
        using var f = new UiFixture();
        var view = UiFactory.CreateElement("view", f.Canvas, Vector2.Zero, new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask2D>();
        // The image runs from 460 to 1460 up the screen but the view only from 860 to 1060, so the
        // second point, at 1260, is on the image and outside the mask. The view has no graphic of
        // its own and adds no hit.
        UiFactory.CreateImage("long", view, Vector2.Zero, new Vector2(200, 1000), Color.White);
        Assert.Single(f.Hits(540, 960));
        Assert.Empty(f.Hits(540, 960 + 300));
    }

    [Fact]
    public void A_radial_fill_is_hit_only_where_it_is_filled()
    {
        using var f = new UiFixture();
        var img = UiFactory.CreateImage("dial", f.Canvas, Vector2.Zero, new Vector2(200, 200), Color.White);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.25f; // clockwise from the top: the upper-right quarter
        // The three points are at equal distances from the centre and inside the 200x200
        // rectangle, so only the fill angle tells them apart: upper right is hit, upper left and
        // lower right are not.
        Assert.Single(f.Hits(540 + 50, 960 + 50));
        Assert.Empty(f.Hits(540 - 50, 960 + 50));
        Assert.Empty(f.Hits(540 + 50, 960 - 50));
    }

    [Fact]
    public void What_is_hit_is_what_the_drawn_items_show_front_to_back()
    {
        // A nested tree whose layout depends on its ancestors: a scaled and offset panel, an element under a plain
        // object without a rectangle (laid out against the screen), a mask, a scaled-down grandchild, a label that
        // takes no raycasts, and a second canvas above.
        using var f = new UiFixture(540, 960);
        // The unequal scale on x and y shows up any step that mixes the axes or drops an
        // ancestor's scale.
        var panel = UiFactory.CreateImage("panel", f.Canvas, new Vector2(120, -200), new Vector2(700, 900), Color.White);
        panel.Transform.LocalScale = new Vector3(0.8f, 1.25f, 1f);
        var inner = UiFactory.CreateElement("inner", panel, new Vector2(0.2f, 0.1f), new Vector2(0.9f, 0.6f), new Vector2(15, -30), new Vector2(-40, 20), new Vector2(0.3f, 0.7f));
        inner.GameObject.AddComponent<RectMask2D>();
        UiFactory.CreateImage("wide", inner, new Vector2(-100, 0), new Vector2(900, 120), Color.White);
        var small = UiFactory.CreateImage("small", inner, new Vector2(60, 80), new Vector2(300, 300), Color.White);
        small.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        UiFactory.CreateImage("dot", small, new Vector2(40, -40), new Vector2(120, 120), Color.White);
        UiFactory.CreateLabel("caption", panel, "caption", 40, Color.White).raycastTarget = false;
        var loose = new GameObject("loose");
        loose.Transform.SetParent(panel.Transform, false);
        UiFactory.CreateImage("on screen", loose.Transform, new Vector2(-150, 300), new Vector2(200, 200), Color.White);
        var overlay = UiFactory.CreateCanvas("Overlay", sortingOrder: 3);
        overlay.pixelSizeOverride = f.Canvas.pixelSizeOverride;
        UiFactory.CreateImage("badge", overlay, new Vector2(80, 40), new Vector2(160, 260), Color.White);

        // Collected after the whole tree is built, since the list is a snapshot that the sweep
        // reuses for each point.
        var items = new List<UiDrawItem>();
        UiTraversal.Collect(f.Runtime, items);
        int hitPoints = 0;
        // Steps of 10 from 5 give 54 x 96 = 5184 points over the window.
        for (float x = 5; x < 540; x += 10)
            for (float y = 5; y < 960; y += 10)
            {
                var p = new Vector2(x, y);
                // Items come in drawing order, back to front, so they are reversed to match the
                // hit order. AsEnumerable selects the LINQ Reverse, which leaves the list alone;
                // List's own Reverse would flip it in place and return nothing.
                var seen = items.AsEnumerable().Reverse()
                    .Where(i => i.graphic.raycastTarget && i.blocksRaycasts && (i.clip is not { } c || c.Contains(p)) && i.screenRect.Contains(p))
                    .Select(i => i.graphic.GameObject.Name).ToArray();
                var hits = f.Hits(x, y);
                Assert.True(seen.SequenceEqual(Names(hits)), $"at {p}: drawn {string.Join(", ", seen)}; hit {string.Join(", ", Names(hits))}");
                Assert.Equal(Enumerable.Range(0, hits.Count), hits.Select(h => h.depth));
                // Points with a single hit can't show a wrong order, so only those with two or
                // more are counted.
                if (hits.Count > 1) hitPoints++;
            }
        // The sweep crossed overlapping elements, so the order was tested, not only single hits.
        Assert.True(hitPoints > 100, $"{hitPoints} points with overlapping hits");
    }

    [Fact]
    public void Root_canvases_go_by_sorting_order_then_scene_order_whatever_order_they_were_enabled_in()
    {
        using var f = new UiFixture();
        var holder = new GameObject("holder");
        var deep = UiFactory.CreateCanvas("deep");
        // deep ends up two levels below holder, so its place in the scene comes from holder, which
        // was created after the fixture's canvas and before late.
        deep.Transform.SetParent(new GameObject("shelf").Transform, false);
        deep.Transform.Parent!.SetParent(holder.Transform, false);
        var late = UiFactory.CreateCanvas("late");
        var top = UiFactory.CreateCanvas("top", sortingOrder: 2);
        var under = UiFactory.CreateCanvas("under", sortingOrder: -3);
        // Sits under another canvas and so is not a root; it must be missing from each expected
        // list.
        UiFactory.CreateCanvas("nested").Transform.SetParent(late.Transform, false);
        // Sorts afresh on each call, so each assert sees the hierarchy as it stands at that
        // moment, without a frame having to run.
        string[] Order() => UiTraversal.SortedCanvases(f.Runtime).Select(c => c.GameObject.Name).ToArray();

        Assert.Equal(["under", "Canvas", "deep", "late", "top"], Order());
        // Enabled again last, the first canvas keeps its place in the scene.
        f.Canvas.Enabled = false;
        Assert.Equal(["under", "deep", "late", "top"], Order());
        f.Canvas.Enabled = true;
        // Deactivating the grandparent must drop deep although its own object and component are
        // untouched.
        holder.SetActive(false);
        Assert.Equal(["under", "Canvas", "late", "top"], Order());
        holder.SetActive(true);
        // Moved under another canvas it is no longer a root; a destroyed one is gone.
        deep.Transform.SetParent(f.Canvas.Transform, false);
        GameObject.DestroyImmediate(top.GameObject);
        Assert.Equal(["under", "Canvas", "late"], Order());
        // Back under a plain object, deep is a root again and takes holder's place, after Canvas.
        // With order -5, late now goes ahead of under at -3.
        deep.Transform.SetParent(holder.Transform, false);
        late.sortingOrder = -5;
        Assert.Equal(["late", "under", "Canvas", "deep"], Order());
    }
}

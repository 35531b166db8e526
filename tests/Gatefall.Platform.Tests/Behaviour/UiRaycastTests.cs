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

        Assert.Equal(["popup", "sibling", "child", "back", "floor"], Names(f.Hits(540, 960)));
        Assert.Equal(["child", "back", "floor"], Names(f.Hits(540 + 90, 960)));
        Assert.Equal(["floor"], Names(f.Hits(10, 10)));
        Assert.Equal([0, 1, 2], f.Hits(540 + 90, 960).Select(h => h.depth).ToArray());
    }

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
        Assert.Single(f.Hits(540, 960));
        change(img);
        Assert.True(f.Hits(540, 960).Count == 0, why);
    }

    [Fact]
    public void A_fully_transparent_image_still_takes_raycasts()
    {
        using var f = new UiFixture();
        UiFactory.CreateImage("blocker", f.Canvas, Vector2.Zero, new Vector2(100, 100), Color.Clear);
        Assert.Single(f.Hits(540, 960));
    }

    [Fact]
    public void A_mask_clips_the_raycast_of_what_lies_outside_it()
    {
        using var f = new UiFixture();
        var view = UiFactory.CreateElement("view", f.Canvas, Vector2.Zero, new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask2D>();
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
        Assert.Single(f.Hits(540 + 50, 960 + 50));
        Assert.Empty(f.Hits(540 - 50, 960 + 50));
        Assert.Empty(f.Hits(540 + 50, 960 - 50));
    }
}

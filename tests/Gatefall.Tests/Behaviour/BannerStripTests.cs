/*
 * Checks the height of the UIBanner strip and the room the game leaves for it through
 * Screen.BottomInset. Most tests build a ScreenScene, set the display scale and banner height,
 * show or hide the strip, run frames and compare rectangles in screen pixels. Those pixels count
 * upward from the bottom edge, so staying clear means having a y no lower than the strip's top.
 * One test boots from the launch scene instead, to follow the strip and the banner keeper across
 * the scene change.
 */
using System.Numerics;
using Gatefall.Advertising;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Device;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The bottom banner's strip: its height rule, and the game keeping above it while it shows.</summary>
public sealed class BannerStripTests
{
    /// <summary>
    /// Throws with a clear message, so a missing strip isn't reported as a null reference somewhere
    /// in a test.
    /// </summary>
    private static UIBanner Strip => UIBanner.Instance ?? throw new InvalidOperationException("no banner strip");

    private static RectTransform Band => Strip.Banner ?? throw new InvalidOperationException("the strip has no band");

    /// <summary>
    /// Height is the banner plus 5 times the scale: 100 + 5 * 2 = 110. A scale of zero, close to
    /// zero or NaN counts as 1, so 60 becomes 65, while a negative one is used as it is: 150 - 15 =
    /// 135.
    /// </summary>
    public static TheoryData<float, float, float> Heights => new()
    {
        // device scale, banner height, strip height (anchored at half of it)
        { 2f, 100f, 110f },
        { 1f, 50f, 55f },
        { 0f, 100f, 105f },
        { 0.00005f, 60f, 65f },
        { -3f, 150f, 135f },
        { float.NaN, 50f, 55f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_strip_is_the_banner_height_plus_five_points_above_the_bottom_edge(float scale, float banner, float height)
    {
        using var s = new ScreenScene();
        Screen.DpiScale = scale;
        Ads.BannerHeight = banner;

        Strip.UpdateSize();

        Assert.Equal(height, Band.sizeDelta.Y, 3);
        Assert.Equal(new Vector2(0, height / 2), Band.anchoredPosition);
    }

    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(2f, 100f)]
    [InlineData(0.00001f, 50f)]
    public void A_standard_banner_is_fifty_points_at_the_device_scale(float scale, float banner)
    {
        using var s = new ScreenScene();
        Screen.DpiScale = scale;

        // Stores the standard height in Ads.BannerHeight: 50 times the scale, with zero and
        // near-zero scales again taken as 1.
        Strip.ResetSize(320);

        Assert.Equal(banner, Ads.BannerHeight);
    }

    [Fact]
    public void A_hidden_strip_is_not_resized_and_a_shown_one_a_frame_later()
    {
        using var s = new ScreenScene();
        var before = Band.sizeDelta;
        Screen.DpiScale = 2f;

        Strip.ResetSize(0);
        s.Run(0.5f);
        Assert.Equal(before, Band.sizeDelta);

        Strip.Show();
        Strip.ResetSize();
        // Unchanged right after the call, since the resize of a shown strip waits for the next
        // frame.
        Assert.Equal(before, Band.sizeDelta);
        s.Frame();
        // At scale 2 the standard banner is 100 and the margin 10.
        Assert.Equal(110f, Band.sizeDelta.Y);
    }

    [Fact]
    public void The_strip_made_by_the_launch_scene_is_the_one_kept_and_the_game_scenes_copy_goes_with_its_canvas()
    {
        // Builds its own runtime because the strip has to come from FirstScene.
        using var rt = new Runtime(new ManualClock()) { RethrowHookExceptions = true };
        Gatefall.Platform.Analytics.AnalyticsSdk.Shared = new(new Gatefall.Platform.Analytics.MemoryAnalyticsSink(), new Gatefall.Platform.Analytics.RemoteConfigSource());
        using var boot = GameBoot.Start(rt, new GameBootOptions { Store = new Gatefall.Platform.Storage.MemoryPreferenceStore(), Seed = 3, Scene = GameBoot.FirstScene });
        // Both objects are captured before any frame runs, so the later checks compare against the
        // launch scene's instances.
        var strip = Strip;
        var keeper = BannerAd.Instance;

        rt.RunFrames(40, 1f / 16f);

        Assert.Equal(GameBoot.GameScene, rt.ActiveScene);
        Assert.Same(strip, UIBanner.Instance);
        Assert.Same(keeper, BannerAd.Instance);
        // Inactive objects are searched too, so a leftover copy that was merely switched off would
        // fail the test.
        Assert.Single(rt.FindObjectsOfType<UIBanner>(includeInactive: true));
        Assert.Single(rt.FindObjectsOfType<BannerAd>(includeInactive: true));
    }

    public static TheoryData<int, int> WindowShapes => new()
    {
        { 540, 960 }, { 1280, 720 }, { 360, 640 }, { 1080, 1920 }, { 2560, 1080 }, { 800, 1280 },
    };

    /// <summary>
    /// With a banner shown (a tall one: 100 points on a doubled display), the HUD's controls, the bucket and the turning
    /// maze, and the result screens' buttons all stay above the strip; the strip itself spans the bottom edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void Nothing_the_player_needs_hides_behind_a_shown_banner(int w, int h)
    {
        // The window size is set before the boot, so that the scene is laid out for this shape
        // from the start.
        using var s = new ScreenScene(beforeBoot: () => Screen.SetSize(w, h));
        Screen.DpiScale = 2f;
        Ads.BannerHeight = 200f;
        Strip.Show();
        Strip.UpdateSize();
        s.Run(0.25f);

        var band = Band.screenRect;
        // 200 plus 5 points at scale 2 gives 210, across the full width from the bottom edge.
        Assert.Equal(new Rect(0, 0, w, 210), band);
        Assert.Equal(210f, Screen.BottomInset);
        float top = band.Y + band.Height;

        var hud = s.Hud.GameObject.GetComponentsInChildren<Graphic>();
        Assert.NotEmpty(hud);
        foreach (var g in hud)
            AssertAbove(g.rectTransform!, top, $"HUD {g.GameObject.Name}", w, h);

        var cam = Camera.Main!;
        // The maze turns, so 36 points on its largest circle stand in for every position its rim
        // can take.
        for (int deg = 0; deg < 360; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            var p = LevelLayout.MazeCentre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * LevelLayout.MaxMazeRadius;
            Assert.True(cam.WorldToScreenPoint(p, w, h).Y >= top, $"the maze at {deg}° dips under the banner at {w}x{h}");
        }
        var bucket = s.Rt.Find("Bucket")!.Transform;
        foreach (var part in new[] { "Floor", "Wall L", "Wall R" })
            foreach (var corner in BoxCorners(bucket.FindDeep(part)!))
                Assert.True(cam.WorldToScreenPoint(corner, w, h).Y >= top, $"the bucket's {part} dips under the banner at {w}x{h}");

        // The result screens are checked after the HUD and the maze, as finishing the level
        // changes what is on screen.
        s.Game.GameSuccess();
        s.Run(0.5f);
        var buttons = SuccScreen.Instance!.GameObject.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            AssertAbove(b.GameObject.GetComponent<RectTransform>()!, top, $"success {b.GameObject.Name}", w, h);

        s.Ui.ShowFailUI();
        s.Frame();
        var retry = FailScreen.Instance!.GameObject.GetComponentsInChildren<Button>();
        Assert.NotEmpty(retry);
        foreach (var b in retry)
            AssertAbove(b.GameObject.GetComponent<RectTransform>()!, top, $"failure {b.GameObject.Name}", w, h);
    }

    [Fact]
    public void Hiding_the_strip_gives_the_room_back()
    {
        using var s = new ScreenScene();
        Strip.Show();
        s.Frame();
        Assert.True(Screen.BottomInset > 0f);

        Strip.Hide();
        s.Frame();

        Assert.Equal(0f, Screen.BottomInset);
    }

    /// <summary>The shipped tuning keeps the strip hidden; the bottom banner the first network shows must still not
    /// cover the game, and hiding it gives the room back.</summary>
    [Fact]
    public void A_banner_shown_with_the_strip_hidden_still_keeps_the_game_above_it()
    {
        using var s = new ScreenScene(beforeBoot: () => Screen.SetSize(540, 960));
        Strip.Hide();
        // The keeper's first request goes out about 3 s in, so the run has to last longer for a
        // banner to be up.
        s.Run(6f);

        // Medium rectangles are left out, as they don't count towards the bottom inset.
        var shown = AdSimulator.For(s.Rt).Views.Where(v => v.IsShowing && v.Size != AdSimBannerSize.MediumRectangle).ToList();
        Assert.NotEmpty(shown);
        Assert.False(Band.GameObject.ActiveInHierarchy);
        Assert.True(Screen.BottomInset > 0f);
        // With the strip hidden the inset is the tallest banner's height alone, without the
        // five-point margin.
        Assert.Equal(shown.Max(v => v.GetHeightInPixels()), Screen.BottomInset);

        Ads.Instance!.HideBanner();
        s.Frame();
        Assert.Equal(0f, Screen.BottomInset);
    }

    /// <summary>
    /// Inactive elements pass unchecked, so callers first make sure that their list isn't empty.
    /// Half a pixel of overlap is allowed for rounding.
    /// </summary>
    private static void AssertAbove(RectTransform rt, float top, string what, int w, int h)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        var r = rt.screenRect;
        Assert.True(r.Y >= top - 0.5f, $"{what} reaches down to y {r.Y:F0}, behind the banner that ends at {top:F0} ({w}x{h})");
    }

    /// <summary>
    /// Gives the eight corners of a unit cube in world space; the three low bits of i choose the
    /// side on x, y and z. For i = 5 that is (0.5, -0.5, 0.5), which the transform then scales,
    /// turns and moves.
    /// </summary>
    private static IEnumerable<Vector3> BoxCorners(Transform t)
    {
        for (int i = 0; i < 8; i++)
            yield return t.TransformPoint(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
    }
}

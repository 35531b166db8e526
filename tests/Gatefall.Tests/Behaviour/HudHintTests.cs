using System.Numerics;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform.Storage;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The HUD at the start of every level of the shipped game, and the swipe hint, which shows until the player
/// first turns a maze and is then gone for good.
/// </summary>
public sealed class HudHintTests
{
    private const int W = 540, H = 960;

    private static GameHarness Boot(IPreferenceStore store, int level = 1) =>
        GameHarness.Start(new GameHarnessOptions { Level = level, Store = store, Width = W, Height = H });

    private static GameScreen Hud => UIManager.Instance!.GameScreen!;

    private static void AssertPlayElements(string when)
    {
        Assert.True(Hud.Ingame!.ActiveInHierarchy, $"{when}: the ball and goal counters are hidden");
        Assert.True(Hud.LevelText!.GameObject.ActiveInHierarchy, $"{when}: the LEVEL caption is hidden");
        Assert.True(Hud.BtnResset!.GameObject.ActiveInHierarchy, $"{when}: the reset button is hidden");
        Assert.False(Hud.FastForward!.ActiveSelf, $"{when}: the fast-forward control shows");
    }

    private static bool HintShown => Hud.Guide!.ActiveInHierarchy || Hud.start!.ActiveInHierarchy;

    [Fact]
    public void The_hint_shows_until_the_first_turn_then_never_again_on_any_level_or_run()
    {
        var store = new RecordingPreferenceStore();
        using (var h = Boot(store))
        {
            h.Frames(1);
            Assert.True(HintShown, "a new player sees no swipe hint");
            AssertPlayElements("level 1, first frame");
            h.RunSeconds(1.2f);

            // A first touch without a turn closes the hint for this level only.
            var centre = h.ToScreen(h.Level.GetComponentInChildren<TestCon>()!.Transform.Position);
            h.Drag(centre + new Vector2(150, 150), centre + new Vector2(150, 150), 3);
            Assert.False(HintShown);
            h.Controller.ResetGame(false);
            h.Controller.EnterGameState();
            h.Frames(1);
            Assert.True(HintShown, "the hint went before the maze was ever turned");
            Assert.False(store.GetInt("SwipeHintSeen", 0) != 0);

            h.Drag(centre + new Vector2(150, 150), centre + new Vector2(-150, 250), 10);
            Assert.False(HintShown);
            Assert.Equal(1, store.GetInt("SwipeHintSeen", 0));

            h.Controller.GameSuccess();
            Assert.True(h.RunUntilSuccessScreen(6f));
            SuccScreen.Instance!.ClickNextLevel();
            h.Frames(1);
            Assert.Equal(2, h.Controller.CurrentLevel);
            Assert.False(HintShown, "the hint came back on level 2");
        }

        using var again = Boot(store, 2);
        again.Frames(1);
        Assert.False(HintShown, "the hint came back in the next run");
        AssertPlayElements("next run, first frame");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Every_level_shows_the_counters_the_caption_and_reset_from_its_first_frame(int level, bool lastMetItsNeed)
    {
        using var h = Boot(new RecordingPreferenceStore(), level - (lastMetItsNeed ? 1 : 0));
        h.Frames(1);
        if (lastMetItsNeed)
        {
            AssertPlayElements($"level {level - 1}, first frame");
            h.RunSeconds(1.2f);
            Hud.CloseLevAndResset();
            h.Controller.GameSuccess();
            Assert.True(h.RunUntilSuccessScreen(6f));
            SuccScreen.Instance!.ClickNextLevel();
            h.Frames(1);
        }

        Assert.Equal(level, h.Controller.CurrentLevel);
        AssertPlayElements($"level {level}, first frame");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    [InlineData(800, 1280)]
    public void The_hint_never_covers_the_bucket(int w, int h)
    {
        using var game = GameHarness.Start(new GameHarnessOptions { Level = 1, Store = new RecordingPreferenceStore(), Width = w, Height = h });
        game.Frames(5);
        Assert.True(HintShown);
        var cam = Platform.Rendering.Camera.Main!;
        var bucket = game.Level.Transform.FindDeep("Floor")!.Parent!;
        float top = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (var part in new[] { "Floor", "Wall L", "Wall R" })
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = cam.WorldToScreenPoint(bucket.Find(part)!.TransformPoint(corner), w, h);
                top = MathF.Max(top, p.Y);
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
            }
        foreach (var hint in new[] { Hud.Guide!, Hud.start! })
        {
            var r = hint.GetComponent<Platform.UI.RectTransform>()!.screenRect;
            bool overlaps = r.Y < top && r.X < right && r.XMax > left;
            Assert.False(overlaps, $"{hint.Name} ({r.X:F0}..{r.XMax:F0}, {r.Y:F0}..{r.YMax:F0}) covers the bucket (top at {top:F0}) at {w}x{h}");
        }
    }

    [Fact]
    public void A_reset_after_the_need_is_met_brings_the_caption_and_reset_back()
    {
        using var h = Boot(new RecordingPreferenceStore());
        h.RunSeconds(1.2f);
        Hud.CloseLevAndResset();
        Assert.False(Hud.BtnResset!.GameObject.ActiveSelf);

        h.Controller.ResStartAgain();
        h.Frames(1);

        AssertPlayElements("after the reset");
    }
}

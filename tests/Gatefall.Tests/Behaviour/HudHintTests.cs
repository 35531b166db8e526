/*
 * Boots the game through GameHarness with a recording preference store, steps it by frames or
 * seconds, and reads the HUD through the UIManager singleton. Hud and HintShown look at live
 * state, so they only make sense while a harness is running and has stepped at least one frame.
 * The hint's memory is the SwipeHintSeen value in the store, so passing one store to two harnesses
 * in turn plays the part of two runs by the same player. Projected turns world objects into screen
 * rectangles, which the layout test compares with the hint's own rectangles.
 */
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

    /// <summary>
    /// Looked up at each use and not kept, so the checks follow the harness that is running now.
    /// </summary>
    private static GameScreen Hud => UIManager.Instance!.GameScreen!;

    /// <summary>
    /// The first three checks use ActiveInHierarchy, so a hidden parent fails them too.
    /// Fast-forward uses ActiveSelf: its own switch must be off, and a hidden parent is not enough.
    /// </summary>
    private static void AssertPlayElements(string when)
    {
        Assert.True(Hud.Ingame!.ActiveInHierarchy, $"{when}: the ball and goal counters are hidden");
        Assert.True(Hud.LevelText!.GameObject.ActiveInHierarchy, $"{when}: the LEVEL caption is hidden");
        Assert.True(Hud.BtnResset!.GameObject.ActiveInHierarchy, $"{when}: the reset button is hidden");
        Assert.False(Hud.FastForward!.ActiveSelf, $"{when}: the fast-forward control shows");
    }

    /// <summary>
    /// Either part counts as the hint, so asserting false demands that both are hidden, while
    /// asserting true is met by one.
    /// </summary>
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
            // Start and end are the same point, so the touch has no travel and cannot turn the
            // maze.
            h.Drag(centre + new Vector2(150, 150), centre + new Vector2(150, 150), 3);
            Assert.False(HintShown);
            // Starts the level over inside the same run. The store is not touched here, so the
            // hint's return depends on what the first touch saved.
            h.Controller.ResetGame(false);
            h.Controller.EnterGameState();
            h.Frames(1);
            Assert.True(HintShown, "the hint went before the maze was ever turned");
            // A missing key reads as 0, so this holds whether the flag was never written or was
            // written as 0.
            Assert.False(store.GetInt("SwipeHintSeen", 0) != 0);

            // Seen from the maze's centre the finger goes from 45° to about 121°, a sweep of some
            // 76°, which is a real turn and must save the flag.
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

        // The first harness is disposed by now, and only the store carries over. Starting on level
        // 2 shows that the flag is not tied to level 1.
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
        // With lastMetItsNeed the game boots one level early and plays its way in: (7, true)
        // starts on level 6 and reaches 7 through the success screen.
        using var h = Boot(new RecordingPreferenceStore(), level - (lastMetItsNeed ? 1 : 0));
        h.Frames(1);
        if (lastMetItsNeed)
        {
            AssertPlayElements($"level {level - 1}, first frame");
            h.RunSeconds(1.2f);
            // Hides the caption and the reset button, as when the need is met, so the next level
            // has to bring them back itself.
            Hud.CloseLevAndResset();
            h.Controller.GameSuccess();
            Assert.True(h.RunUntilSuccessScreen(6f));
            SuccScreen.Instance!.ClickNextLevel();
            h.Frames(1);
        }

        Assert.Equal(level, h.Controller.CurrentLevel);
        AssertPlayElements($"level {level}, first frame");
    }

    private static int LevelCount =>
        Gatefall.Gameplay.Levels.LevelLibrary.LoadSources(Path.Combine(Gatefall.Gameplay.Levels.LevelLibrary.DefaultResourceRoot, Gatefall.Gameplay.Levels.LevelLibrary.SourceFolder)).Count;

    /// <summary>The screen rectangle the corners of <paramref name="parts"/> (unit boxes scaled by their objects) project to.</summary>
    private static Platform.Rect Projected(IEnumerable<Platform.Transform> parts, int w, int h)
    {
        var cam = Platform.Rendering.Camera.Main!;
        // The extremes start inverted so that the first corner replaces all four. At least one
        // part is needed, or they would stay that way.
        float top = float.MinValue, bottom = float.MaxValue, left = float.MaxValue, right = float.MinValue;
        foreach (var part in parts)
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the sign on x, y and z, which gives the eight
                // corners: i = 5 (binary 101) is (0.5, -0.5, 0.5).
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = cam.WorldToScreenPoint(part.TransformPoint(corner), w, h);
                top = MathF.Max(top, p.Y); bottom = MathF.Min(bottom, p.Y);
                left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            }
        // Y is the lower edge and Y + Height the upper one, because screen points grow upward
        // here. The overlap test below relies on this.
        return new Platform.Rect(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// Until the first turn the hint lies over the play field, so it must leave the whole maze in sight (an exit in
    /// its top rim, as some levels have, is the way out a player looks for) and the bucket (the counts land there).
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    [InlineData(800, 1280)]
    public void The_hint_covers_neither_the_maze_nor_the_bucket_on_any_level(int w, int h)
    {
        // Overlaps are gathered and asserted once at the end, so one run names all the levels and
        // hint parts that collide at this size.
        var faults = new List<string>();
        for (int level = 1; level <= LevelCount; level++)
        {
            using var game = GameHarness.Start(new GameHarnessOptions { Level = level, Store = new RecordingPreferenceStore(), Width = w, Height = h });
            game.Frames(2);
            Assert.True(HintShown, $"no hint on level {level}");
            // The floor is found by name at any depth, and its parent is then the node that also
            // holds both walls.
            var bucket = game.Level.Transform.FindDeep("Floor")!.Parent!;
            var field = new (string What, Platform.Rect Rect)[]
            {
                ("the maze", Projected([game.Level.Transform.Find("Maze/Back")!], w, h)),
                ("the bucket", Projected(new[] { "Floor", "Wall L", "Wall R" }.Select(n => bucket.Find(n)!), w, h)),
            };
            foreach (var hint in new[] { Hud.Guide!, Hud.start! })
            {
                var r = hint.GetComponent<Platform.UI.RectTransform>()!.screenRect;
                // Two rectangles overlap when each begins before the other ends, on both axes. The
                // comparisons are strict, so edges that only touch, such as 100..200 and 200..300,
                // are no fault.
                foreach (var (what, f) in field)
                    if (r.Y < f.Y + f.Height && f.Y < r.Y + r.Height && r.X < f.XMax && f.X < r.XMax)
                        faults.Add($"level {level}: {hint.Name} ({r.X:F0}..{r.XMax:F0}, {r.Y:F0}..{r.Y + r.Height:F0}) covers {what} ({f.X:F0}..{f.XMax:F0}, {f.Y:F0}..{f.Y + f.Height:F0})");
            }
        }
        Assert.True(faults.Count == 0, $"at {w}x{h}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void A_reset_after_the_need_is_met_brings_the_caption_and_reset_back()
    {
        using var h = Boot(new RecordingPreferenceStore());
        h.RunSeconds(1.2f);
        Hud.CloseLevAndResset();
        // Proves the starting point: without a hidden button the check after the reset would show
        // nothing.
        Assert.False(Hud.BtnResset!.GameObject.ActiveSelf);

        h.Controller.ResStartAgain();
        h.Frames(1);

        AssertPlayElements("after the reset");
    }
}

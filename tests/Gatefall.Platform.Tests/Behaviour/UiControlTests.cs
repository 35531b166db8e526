/*
 * Drives buttons and toggles with scripted pointer input and checks their clicks, listener calls,
 * tint fades and group rules. A test queues events on the fixture's Script, numbered from
 * f.NextFrame, then runs them with f.Play() or a set number of f.Frame() calls before it asserts,
 * because queued input only takes effect as frames run. ButtonScene builds the scene the button
 * tests share and hands the fixture to the caller, which must dispose it. The two theories take
 * their cases from Gestures and Silenced, whose lambdas act on the script or on the button.
 */
using System.Numerics;
using Gatefall.Platform.Input;
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class UiControlTests
{
    /// <summary>
    /// The screen centre, where the controls under test sit. The 400x160 button spans 340 to 740
    /// across and 880 to 1040 up, so Y + 500 = 1460 misses it while X + 5 = 545 is still on it.
    /// </summary>
    private const float X = 540, Y = 960;

    /// <summary>
    /// Clicks grows by one "click" per onClick call, so its count is the number of clicks. One
    /// frame has already run on return, and the caller owns the fixture.
    /// </summary>
    private static (UiFixture F, Button B, List<string> Clicks) ButtonScene()
    {
        var f = new UiFixture();
        var b = UiFactory.CreateButton("Play", f.Canvas, Vector2.Zero, new Vector2(400, 160), "Play", Color.White);
        var clicks = new List<string>();
        b.onClick.AddListener(() => clicks.Add("click"));
        f.Frame();
        return (f, b, clicks);
    }

    /// <summary>
    /// The int passed to each script is the first frame still to be played, so n, n + 1 and so on
    /// fall in successive frames; the last column is the expected number of clicks. Leaving the
    /// button only matters if the pointer is still away at release.
    /// </summary>
    public static TheoryData<string, Action<InputScript, int>, int> Gestures => new()
    {
        { "press and release inside", (s, n) => s.Click(n, X, Y), 1 },
        { "press and release in the same frame", (s, n) => s.Events.AddRange([InputEvent.Press(n, X, Y), InputEvent.Release(n, X, Y)]), 1 },
        { "release outside", (s, n) => s.Events.AddRange([InputEvent.Press(n, X, Y), InputEvent.Move(n + 1, X, Y + 500), InputEvent.Release(n + 2, X, Y + 500)]), 0 },
        { "press outside, release inside", (s, n) => s.Events.AddRange([InputEvent.Press(n, X, Y + 500), InputEvent.Move(n + 1, X, Y), InputEvent.Release(n + 2, X, Y)]), 0 },
        { "leave and come back before release", (s, n) => s.Events.AddRange([InputEvent.Press(n, X, Y), InputEvent.Move(n + 1, X, Y + 500), InputEvent.Move(n + 2, X + 5, Y), InputEvent.Release(n + 3, X + 5, Y)]), 1 },
        { "two clicks", (s, n) => s.Click(n, X, Y).Click(n + 5, X, Y), 2 },
    };

    [Theory, MemberData(nameof(Gestures))]
    public void Button_clicks_only_for_a_press_and_release_over_it(string gesture, Action<InputScript, int> script, int expected)
    {
        var (f, _, clicks) = ButtonScene();
        // A variable from a tuple deconstruction can't be declared with using, so this second
        // local is what disposes the fixture when the test ends.
        using var _f = f;
        script(f.Script, f.NextFrame);
        f.Play();
        Assert.True(expected == clicks.Count, $"{gesture}: {clicks.Count} clicks");
    }

    // The last column: whether a click from code is refused too (a cover only stops the pointer).
    public static TheoryData<string, Action<Button>, bool> Silenced => new()
    {
        { "not interactable", b => b.interactable = false, true },
        { "group not interactable", b => b.GameObject.AddComponent<CanvasGroup>().interactable = false, true },
        { "covered by a blocker", b => UiFactory.CreateImage("blocker", b.GetComponentInParent<Canvas>()!, Vector2.Zero, new Vector2(1080, 1920), Color.Clear), false },
        { "inactive", b => b.GameObject.SetActive(false), true },
    };

    [Theory, MemberData(nameof(Silenced))]
    public void Button_does_not_click_when_silenced(string why, Action<Button> change, bool codeRefused)
    {
        var (f, b, clicks) = ButtonScene();
        using var _f = f;
        change(b);
        f.Script.Click(f.NextFrame, X, Y);
        f.Play();
        Assert.True(clicks.Count == 0, why);
        // The pointer has added nothing by now, so the count comes from Press() alone: 0 where the
        // button itself refuses, 1 under the blocker, which covers the button but leaves it
        // interactable.
        b.Press();
        Assert.True(clicks.Count == (codeRefused ? 0 : 1), why + " (from code)");
    }

    [Fact]
    public void Listeners_can_be_removed_and_one_that_throws_does_not_stop_the_others()
    {
        var (f, b, clicks) = ButtonScene();
        using var _f = f;
        // Must be off before Invoke, or the "boom" exception would surface and fail the test
        // instead of being contained.
        f.Runtime.RethrowHookExceptions = false;
        // A named function, because RemoveListener has to be given a delegate equal to the one
        // added; a lambda written out twice would make two unequal delegates.
        void Extra() => clicks.Add("extra");
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(Extra);
        b.onClick.Invoke();
        Assert.Equal(["click", "extra"], clicks);
        b.onClick.RemoveListener(Extra);
        b.onClick.Invoke();
        Assert.Equal(["click", "extra", "click"], clicks);
        b.onClick.RemoveAllListeners();
        b.onClick.Invoke();
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void Colour_block_tints_the_target_through_hover_press_release_and_disable()
    {
        var (f, b, _) = ButtonScene();
        using var _f = f;
        // The highlighted, pressed and disabled colours all differ, so a wrong state can't pass
        // for the right one. The 0.1 s fade is short enough to finish within the 10 frames run
        // after each change.
        var colors = new ColorBlock(Color.White, new Color(0.9f, 0.9f, 1f), new Color(0.5f, 0.5f, 0.5f), Color.White, new Color(0.2f, 0.2f, 0.2f, 0.5f), fadeDuration: 0.1f);
        b.colors = colors;
        var g = b.targetGraphic!;
        Assert.Equal(Color.White, g.canvasRendererColor);

        f.Script.Events.Add(InputEvent.Move(f.NextFrame, X, Y));
        f.Frame(10);
        Assert.Equal(colors.highlightedColor, g.canvasRendererColor);

        f.Script.Events.Add(InputEvent.Press(f.NextFrame, X, Y));
        f.Frame(3); // 0.04 s into a 0.1 s fade: between highlighted and pressed
        var mid = g.canvasRendererColor;
        // The 0.01 margins rule out both ends of the fade: a tint that jumped straight to pressed,
        // or had not started, would fall outside the range.
        Assert.InRange(mid.R, colors.pressedColor.R + 0.01f, colors.highlightedColor.R - 0.01f);
        f.Frame(10);
        Assert.Equal(colors.pressedColor, g.canvasRendererColor);

        f.Script.Events.Add(InputEvent.Release(f.NextFrame, X, Y));
        f.Frame(10);
        // The pointer has not moved since the press, so release goes back to highlighted and not
        // to normal.
        Assert.Equal(colors.highlightedColor, g.canvasRendererColor);

        b.interactable = false;
        f.Frame(10);
        Assert.Equal(colors.disabledColor, g.canvasRendererColor);
        Assert.Equal(SelectionState.Disabled, b.currentSelectionState);
    }

    [Fact]
    public void Colour_fades_run_on_real_time_while_the_game_is_paused()
    {
        var (f, b, _) = ButtonScene();
        using var _f = f;
        // A fade driven by scaled time would never advance at scale 0 and would keep its starting
        // colour, so reaching disabledColor shows that it runs on unscaled time.
        f.Runtime.Time.TimeScale = 0f;
        b.interactable = false;
        f.Frame(10);
        Assert.Equal(b.colors.disabledColor, b.targetGraphic!.canvasRendererColor);
    }

    [Fact]
    public void Toggle_flips_on_click_notifies_and_shows_its_check_mark()
    {
        using var f = new UiFixture();
        var t = UiFactory.CreateToggle("Sound", f.Canvas, Vector2.Zero, 120, true, Color.White, Color.Green);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        f.Frame();
        Assert.Equal(1f, t.graphic!.canvasRendererColor.A);

        f.Script.Click(f.NextFrame, X, Y);
        f.Play();
        Assert.False(t.isOn);
        Assert.Equal(0f, t.graphic.canvasRendererColor.A);

        t.isOn = true;
        // Turns the toggle off without adding to seen, which therefore holds false from the click
        // and true from the assignment, and nothing for this call.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], seen);

        // The toggle is off at this point, so a click that got through would turn it on and fail
        // the last assert.
        t.interactable = false;
        f.Script.Click(f.NextFrame, X, Y);
        f.Play();
        Assert.False(t.isOn);
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // Centres fall at x = 240, 540 and 840, which is why the click on the third one below
            // goes to X + 300. Only the first starts on.
            var t = UiFactory.CreateToggle($"t{i}", f.Canvas, new Vector2(-300 + 300 * i, 0), 120, i == 0, Color.White, Color.Green);
            t.group = group;
            return t;
        }).ToArray();

        toggles[2].isOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));

        // Clicking the one that is on leaves it on.
        f.Script.Click(f.NextFrame, X + 300, Y);
        f.Play();
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));

        // With this set, the last toggle that is on may be turned off, leaving none on.
        group.allowSwitchOff = true;
        toggles[2].isOn = false;
        Assert.False(group.AnyTogglesOn());
    }
}

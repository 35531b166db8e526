/*
 * Builds small screen parts by hand from bare GameObjects and checks what each does to its rect,
 * text, colour or target. The first class owns a Runtime on a manual clock, made current in the
 * constructor, and animated parts move on when a test calls RunFrames. Parts that act on
 * activation are built on an inactive object, given their fields and only then switched on. The
 * second class runs the result caption inside a ScreenScene, where the game's progress can be set.
 */
using System.Numerics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Storage;
using Gatefall.Platform.UI;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The small screen parts templates carry: notch layout, progress and score displays, buttons and bindings.</summary>
public sealed class ScreenPartsTests : FreshProfileStore
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public ScreenPartsTests() => _rt.MakeCurrent();

    /// <summary>
    /// Disposes the runtime first, while the base class has not yet cleaned up, and only then the
    /// base.
    /// </summary>
    public override void Dispose()
    {
        _rt.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Makes a named node with a RectTransform, under the parent if one is given, and returns its
    /// T. The node is active from the start, so fields a caller sets on the result arrive after
    /// activation; a part that needs them earlier must be built by hand on an inactive object.
    /// </summary>
    private static T Element<T>(string name, Component? parent = null) where T : Component
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        // The RectTransform is already there, so asking for that type returns the existing one
        // instead of adding a second.
        return typeof(T) == typeof(RectTransform) ? (T)(Component)go.GetComponent<RectTransform>()! : go.AddComponent<T>();
    }

    /// <summary>
    /// On the tall screens the top offset drops by 44 from wherever it was: 0 gives -44 and -10
    /// gives -54. The Pixel rows swap width and height and still shift. A right anchor of 0.5
    /// instead of 1, or the Desktop case at 1080 by 1920, leaves the offset alone.
    /// </summary>
    [Theory]
    [InlineData("iPhone10,3", 1125, 2436, 1f, 0f, -44f)]
    [InlineData("iPhone11,2", 1125, 2436, 1f, -10f, -54f)]
    [InlineData("Pixel", 720, 1560, 1f, 0f, -44f)]
    [InlineData("Pixel", 1560, 720, 1f, 0f, -44f)]
    [InlineData("iPhone10,3", 1125, 2436, 0.5f, 0f, 0f)]
    [InlineData("Desktop", 1080, 1920, 1f, 0f, 0f)]
    public void A_top_right_anchored_element_clears_the_notch_once(string model, int w, int h, float anchorMaxX, float topY, float expectedTopY)
    {
        DeviceInfo.ModelSource = () => model;
        Screen.SetSize(w, h);
        var go = new GameObject("Bar");
        // Kept inactive so that the anchors and offset are in place before the layout part first
        // wakes.
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(anchorMaxX, 0.5f);
        rect.offsetMax = new Vector2(12, topY);
        go.AddComponent<UIRectLayout>();

        // Switching off and on again shows that the shift is applied once; a second shift would
        // give -88 in the first case.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(new Vector2(12, expectedTopY), rect.offsetMax);
    }

    /// <summary>
    /// Fill is 0.1 + 0.8 * progress with progress held to 0..1: 0.999 gives 0.1 + 0.7992 = 0.8992,
    /// and 1.5 stops at 0.9. NaN lands on the lower end, 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.999f, 0.8992f)]
    [InlineData(1.5f, 0.9f)]
    [InlineData(-0.2f, 0.1f)]
    [InlineData(float.NaN, 0.1f)]
    public void Progress_fills_the_bar_within_its_range(float progress, float fill)
    {
        var ui = Element<ProgressUI>("Progress");
        ui.ProgressBar = Element<Image>("Bar", ui);
        ui.ProgressBarRange = new Vector2(0.1f, 0.9f);

        ui.SetProgresss(progress);

        Assert.Equal(fill, ui.ProgressBar.fillAmount, 3);
    }

    /// <summary>
    /// CleardText is the success caption and CompletedText the failure one; the verdict shows one
    /// and hides the other. No game scene is set up here, so the level reads 0, the next level 1
    /// and the progress 0%.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_caption_follows_the_verdict(bool succ)
    {
        var ui = Element<ProgressUI>("Progress");
        ui.CurrLevelNum1 = Element<Text>("C1", ui);
        ui.NextLevelNum2 = Element<Text>("N2", ui);
        ui.CompletedText = Element<Text>("Completed", ui);
        ui.CleardText = Element<Text>("Cleared", ui);

        ui.RefreshResultUI(succ);

        Assert.Equal(succ, ui.CleardText.GameObject.ActiveSelf);
        Assert.Equal(!succ, ui.CompletedText.GameObject.ActiveSelf);
        Assert.Equal(succ ? "Level 0 cleared!" : "0% completed", succ ? ui.CleardText.text : ui.CompletedText.text);
        Assert.Equal("0", ui.CurrLevelNum1.text);
        Assert.Equal("1", ui.NextLevelNum2.text);
    }

    [Fact]
    public void The_score_display_shows_the_best_score_without_a_record()
    {
        // The best score is stored as text. The current score is 0, which does not beat 31, so the
        // record marker must stay hidden.
        Game.User.BestScore.Value = "31";
        var ui = Element<ResultScoreUI>("Score");
        ui.ScoreText = Element<Text>("ScoreText", ui);
        ui.BestScoreText = Element<Text>("Best", ui);
        ui.NewRecord = Element<RectTransform>("Record", ui).GameObject;

        ui.Refresh();

        Assert.Equal("0", ui.ScoreText.text);
        Assert.Equal("Best score: 31", ui.BestScoreText.text);
        Assert.True(ui.BestScoreText.GameObject.ActiveSelf);
        Assert.False(ui.NewRecord.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.25f)]
    public void A_multi_image_button_fades_every_active_graphic_to_the_state_colour(bool instant, float fade)
    {
        var button = Element<MultiImageButton>("Button");
        var face = button.GameObject.AddComponent<Image>();
        var icon = Element<Image>("Icon", button);
        var label = Element<Text>("Label", button);
        var hidden = Element<Image>("Hidden", button);
        hidden.GameObject.SetActive(false);
        var pressed = new Color(0.5f, 0.4f, 0.3f, 0.8f);
        // The multiplier of 2 must not show in the result: the graphics are expected to take the
        // plain state colour.
        button.colors = ColorBlock.defaultColorBlock with { pressedColor = pressed, colorMultiplier = 2f, fadeDuration = fade };
        if (!instant)
        {
            button.OnPointerEnter(new PointerEventData());
            button.OnPointerDown(new PointerEventData { button = PointerButton.Left });
            // Eight frames of 1/16 s make 0.5 s, twice the 0.25 s fade, so the pressed colour has
            // fully arrived.
            _rt.RunFrames(8, 1f / 16f);
        }
        else
        {
            // With a fade of 0 the disabled colour must apply at once, so no frames are run. The
            // variable pressed is reused from here on as the expected colour.
            button.interactable = false;
            pressed = ColorBlock.defaultColorBlock.disabledColor;
            button.colors = button.colors with { disabledColor = pressed };
        }

        foreach (var g in new Graphic[] { face, icon, label })
            Assert.Equal(pressed, g.canvasRendererColor);
        // An inactive graphic is left out of the fade and keeps its white.
        Assert.Equal(Color.White, hidden.canvasRendererColor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pop_in_fades_a_dim_in_without_making_it_opaque(bool dimHasGroup)
    {
        var root = new GameObject("Popup");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        root.AddComponent<UiAnimationPreset>().preset = UiAnimationKind.PopIn;
        root.AddComponent<Platform.Animation.ClipPlayer>();
        var dim = Element<Image>("Dim", root.GetComponent<RectTransform>());
        // The dim's own alpha of 0.6 is its final look. The fade must run on a CanvasGroup and
        // leave this colour untouched, or the dim would end up opaque.
        dim.color = new Color(0, 0, 0, 0.6f);
        if (dimHasGroup) dim.GameObject.AddComponent<CanvasGroup>();
        var card = Element<RectTransform>("Card", root.GetComponent<RectTransform>());

        root.SetActive(true);
        _rt.RunFrames(2, 1f / 16f);
        // When the test added no group, the preset must have added one by now. Two frames are
        // 0.125 s, which falls in the middle of the fade.
        var group = dim.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        _rt.RunFrames(16, 1f / 16f);

        Assert.Equal(0.6f, dim.color.A, 3);
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_guide_hint_swipes_its_finger_from_side_to_side()
    {
        var guide = new GameObject("Guide");
        guide.SetActive(false);
        guide.AddComponent<RectTransform>();
        guide.AddComponent<UiAnimationPreset>().preset = UiAnimationKind.GuideHint;
        var animator = guide.AddComponent<Platform.Animation.Animator>();
        var finger = Element<RectTransform>("Finger", guide.GetComponent<RectTransform>());
        guide.SetActive(true);

        var xs = new List<float>();
        // Thirty-two frames of 1/16 s sample the finger over 2 s. Samples can miss the exact
        // turning points, so the checks below accept a band of 150 to 171 on each side.
        for (int i = 0; i < 32; i++) { _rt.RunFrames(1, 1f / 16f); xs.Add(finger.anchoredPosition.X); }

        Assert.InRange(xs.Min(), -171f, -150f);
        Assert.InRange(xs.Max(), 150f, 171f);
        Assert.Equal("Hint", animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Records each call with its argument as text, so a test sees both which overload of behaviour
    /// ran and how the string argument was converted.
    /// </summary>
    public sealed class Target : Platform.Behaviour
    {
        public readonly List<string> Calls = new();
        public void Plain() => Calls.Add("plain");
        public void Number(int n) => Calls.Add("int " + n);
        public void Flag(bool b) => Calls.Add("bool " + b);
        public void Words(string s) => Calls.Add("text " + s);
    }

    /// <summary>
    /// The argument is stored as text and converted to the parameter's type. Text that is no
    /// number, or a method name that does not exist, must end in no call and no exception from
    /// Press.
    /// </summary>
    [Theory]
    [InlineData("Plain", null, "plain")]
    [InlineData("Number", "12", "int 12")]
    [InlineData("Flag", "true", "bool True")]
    [InlineData("Words", "hi", "text hi")]
    [InlineData("Number", "twelve", null)]
    [InlineData("Missing", null, null)]
    public void A_click_binding_calls_the_named_method_with_its_argument(string method, string? argument, string? expected)
    {
        var target = Element<Target>("Target");
        var go = new GameObject("Button");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<Button>();
        var binding = go.AddComponent<ClickBinding>();
        // The binding is given the RectTransform, not the Target component, so it has to find the
        // method on another component of the same object.
        binding.target = target.GetComponent<RectTransform>();
        binding.method = method;
        binding.argument = argument;
        go.SetActive(true);

        button.Press();

        Assert.Equal(expected is null ? [] : [expected], target.Calls);
    }

    [Fact]
    public void The_skip_button_only_hides_itself()
    {
        var skip = Element<SkipButton>("Skip");
        skip.Button = Element<RectTransform>("Button", skip).GameObject;

        // A click on skip leaves the button showing; it is Hide that switches it off.
        skip.OnClickSkip();
        Assert.True(skip.Button.ActiveSelf);
        skip.Hide();
        Assert.False(skip.Button.ActiveSelf);
    }
}

/// <summary>The result caption reads the controller's progress, so it runs in the real scene.</summary>
public sealed class ScreenProgressCaptionTests : IDisposable
{
    private readonly ScreenScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The per cent is cut, not rounded, so 0.999 gives 99, and it is not capped, so 1.5 gives 150.
    /// A success ignores progress and names the level.
    /// </summary>
    [Theory]
    [InlineData(0.999f, false, "99% completed")]
    [InlineData(0f, false, "0% completed")]
    [InlineData(1.5f, false, "150% completed")]
    [InlineData(0.5f, true, "Level 1 cleared!")]
    public void The_caption_gives_whole_per_cents_after_a_failure_and_the_level_after_a_success(float progress, bool succ, string caption)
    {
        var go = new GameObject("Progress");
        var ui = go.AddComponent<ProgressUI>();
        ui.CompletedText = new GameObject("Completed").AddComponent<Text>();
        ui.CleardText = new GameObject("Cleared").AddComponent<Text>();
        _s.Game.Progress = progress;

        ui.RefreshResultUI(succ);

        Assert.Equal(caption, succ ? ui.CleardText.text : ui.CompletedText.text);
    }
}

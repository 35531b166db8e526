/*
 * Checks small helpers that copy a button's opacity to its children, set a graphic's alpha, and
 * rewind or pose a clip player. Minimal components stand in for images, labels and buttons, and
 * Element assembles them into trees for the opacity tests. ClipModel records time, pose and play
 * state, so the clip tests can tell in which order a helper made its calls.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class ComponentExtensionTests : RuntimeFixture
{
    private sealed class TestImage : Component, IImageGraphic
    {
        /// <summary>
        /// The starting colour is opaque and differs from the label's, so a test can see both a
        /// changed alpha and a red, green or blue value that was wrongly overwritten.
        /// </summary>
        public Color color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    private sealed class TestLabel : Component, ITextGraphic
    {
        public Color color { get; set; } = new(0.9f, 0.8f, 0.7f, 1f);
    }

    private sealed class TestButton : Component;

    /// <summary>
    /// Without a parent the object stays a root. With neither flag set it has no graphic, which
    /// makes it a plain spacer in the tree.
    /// </summary>
    private static GameObject Element(string name, Transform? parent, bool image = false, bool label = false)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        if (image) go.AddComponent<TestImage>();
        if (label) go.AddComponent<TestLabel>();
        return go;
    }

    [Fact]
    public void The_button_image_alpha_reaches_every_descendant_image_or_else_its_label()
    {
        var button = Element("Buy", null, image: true);
        button.GetComponent<TestImage>()!.color = new Color(1f, 1f, 1f, 0.4f);
        var price = Element("Price", button.Transform, label: true);
        var icon = Element("Icon", button.Transform, image: true);
        // Badge sits two levels down and has both graphics: its image takes the alpha, and its
        // label must stay at 1.
        var both = Element("Badge", icon.Transform, image: true, label: true);
        var empty = Element("Spacer", button.Transform);
        var hidden = Element("Hidden", empty.Transform, label: true);
        // The label is inactive and sits below an object without a graphic; neither may stop the
        // alpha from reaching it.
        hidden.SetActive(false);

        button.AddComponent<TestButton>().SetInteractableColor();

        Assert.Equal(new Color(0.9f, 0.8f, 0.7f, 0.4f), price.GetComponent<TestLabel>()!.color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.4f), icon.GetComponent<TestImage>()!.color);
        Assert.Equal(0.4f, both.GetComponent<TestImage>()!.color.A);
        Assert.Equal(1f, both.GetComponent<TestLabel>()!.color.A);
        Assert.Equal(0.4f, hidden.GetComponent<TestLabel>()!.color.A);
    }

    [Fact]
    public void A_button_without_an_image_changes_nothing()
    {
        // The button has a label but no image, so there is no alpha to copy: its label stays at 1
        // and the child keeps 0.25.
        var button = Element("Close", null, label: true);
        var child = Element("Icon", button.Transform, image: true);
        child.GetComponent<TestImage>()!.color = new Color(1, 1, 1, 0.25f);

        button.AddComponent<TestButton>().SetInteractableColor();

        Assert.Equal(1f, button.GetComponent<TestLabel>()!.color.A);
        Assert.Equal(0.25f, child.GetComponent<TestImage>()!.color.A);
    }

    /// <summary>
    /// The last row tells replacing from multiplying: 0 set to 1 must give 1, where a product would
    /// stay 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0f, 1f)]
    public void SetOpacity_replaces_only_the_alpha(float before, float opacity)
    {
        var go = Element("img", null, image: true);
        var image = go.GetComponent<TestImage>()!;
        image.color = new Color(0.1f, 0.2f, 0.3f, before);
        CUtils.SetOpacity(image, opacity);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, opacity), image.color);
    }

    /// <summary>A clip player model: one clip's time, whether it plays, and the pose last applied to the object.
    /// Stopping rewinds the clip without re-applying the pose, as the clip players do.</summary>
    private sealed class ClipModel(string? defaultClip) : IClipAnimation
    {
        public bool Enabled { get; set; } = true;
        public string? DefaultClip { get; } = defaultClip;
        public float Time;
        public bool Playing;
        /// <summary>
        /// Null until Sample is called, so a test can tell "never posed" from a pose at time 0.
        /// </summary>
        public float? Pose;
        public string? PlayedByName;

        public void SetNormalizedTime(string clip, float t)
        {
            // Fails the test if a helper moves any clip but the default one.
            Assert.Equal(DefaultClip, clip);
            Time = t;
        }

        public void Play() => Playing = true;
        public void Play(string clip) { Playing = true; PlayedByName = clip; }
        public void Sample() => Pose = Time;
        /// <summary>
        /// Rewinding without touching Pose makes call order visible. For 0.35, setting the time,
        /// sampling and then stopping leaves Pose at 0.35; stopping before sampling would leave it
        /// at 0.
        /// </summary>
        public void Stop() { Playing = false; Time = 0f; }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void MoveToNormalizedTime_shows_the_pose_at_that_fraction_without_running(float t)
    {
        // Starts in mid-play at 0.9, a value no row uses, so a pose taken from the old time would
        // be noticed.
        var anim = new ClipModel("coin_pulse") { Time = 0.9f, Playing = true };
        anim.MoveToNormalizedTime(t);
        Assert.Equal(t, anim.Pose);
        Assert.False(anim.Playing);
    }

    [Fact]
    public void PlayFromStart_plays_the_default_clip_from_its_beginning()
    {
        var anim = new ClipModel("coin_pulse") { Time = 0.6f, Playing = true };
        anim.PlayFromStart();
        Assert.True(anim.Playing);
        Assert.True(anim.Enabled);
        Assert.Equal(0f, anim.Time);
        Assert.Equal("coin_pulse", anim.PlayedByName);
    }

    [Fact]
    public void A_player_without_a_default_clip_is_left_alone()
    {
        // With no default clip there is nothing to address, so both helpers must return before
        // changing time, pose or play state.
        var anim = new ClipModel(null) { Time = 0.5f, Playing = true };
        anim.MoveToNormalizedTime(0.2f);
        anim.PlayFromStart();
        Assert.True(anim.Playing);
        Assert.Null(anim.Pose);
        Assert.Equal(0.5f, anim.Time);
    }
}

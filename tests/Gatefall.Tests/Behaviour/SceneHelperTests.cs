/*
 * Builds small object trees by hand and runs single frames to check four helper components:
 * AlignToView, AnimStartRandom, ParticleModify and LevelTheme. The components are wired through
 * their public fields before the first frame, because the tests expect that frame to act on them.
 * ParticleModify is also called directly, while LevelTheme reaches it through its effects list.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Particles;
using Gatefall.Platform.Rendering;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The labels' view alignment, the random start of idle animations and the particle tint.</summary>
public sealed class SceneHelperTests : RuntimeFixture
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between them, so 0.99999 lets about half a degree
    /// pass.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    private static Camera MakeCamera(string name, Vector3 euler, bool main)
    {
        // The tag is what makes a camera the main one; the name plays no part in these tests.
        var go = new GameObject(name) { Tag = main ? Camera.MainCameraTag : "Untagged" };
        go.Transform.LocalEulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    // A label on a maze turned 30 degrees, inside a gate stood up by 90.
    private AlignToView MakeLabel(Camera? camera)
    {
        var maze = new GameObject("Maze");
        maze.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var gate = new GameObject("Gate");
        gate.Transform.SetParent(maze.Transform, false);
        gate.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The label gets no rotation of its own, so until it is aligned it stands at 30 + 90 = 120
        // degrees about z, far from either camera's view.
        var label = new GameObject("Label");
        label.Transform.SetParent(gate.Transform, false);
        label.AddComponent<WorldLabel>().Text = "X2";
        var align = label.AddComponent<AlignToView>();
        align.AlignToCamera = camera;
        return align;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AlignToView_turns_the_label_as_its_camera_is_and_an_empty_one_means_the_main_camera(bool explicitCamera)
    {
        var main = MakeCamera("Main Camera", new Vector3(0, 180, 0), main: true);
        var other = MakeCamera("Other", new Vector3(10, 200, 5), main: false);
        var align = MakeLabel(explicitCamera ? other : null);
        Frames(1);

        var expected = explicitCamera ? other : main;
        // An empty field is filled in with the main camera, while a camera that was set is kept
        // even though a main one exists.
        Assert.Same(expected, align.AlignToCamera);
        Assert.True(Near(expected.Transform.Rotation, align.Transform.Rotation));

        // It follows the maze's turn and the camera's every frame.
        align.Transform.Parent!.Parent!.LocalEulerAngles = new Vector3(0, 0, -75);
        // The maze swings by 105 degrees and the camera by 1.5, more than Near lets pass, so a
        // label that kept its earlier rotation would fail.
        expected.Transform.LocalEulerAngles += new Vector3(0, 1.5f, 0);
        Frames(1);
        Assert.True(Near(expected.Transform.Rotation, align.Transform.Rotation));
        // Upright on screen: the label's up is the camera's up.
        Assert.True(Vector3.Dot(align.Transform.Up, expected.Transform.Up) > 0.9999f);
    }

    [Fact]
    public void AlignToView_without_any_camera_leaves_the_label_and_takes_one_once_there_is_one()
    {
        var align = MakeLabel(null);
        var before = align.Transform.Rotation;
        Frames(1);
        Assert.Null(align.AlignToCamera);
        // Compared exactly: without a camera the component must not write the rotation at all.
        Assert.Equal(before, align.Transform.Rotation);

        var cam = MakeCamera("Main Camera", new Vector3(0, 180, 0), main: true);
        // The search for a camera has to go on after a frame that found none, or a label created
        // before its camera would stay askew.
        Frames(1);
        Assert.Same(cam, align.AlignToCamera);
        Assert.True(Near(cam.Transform.Rotation, align.Transform.Rotation));
    }

    private Animator MakeIdle(float min, float max)
    {
        var go = new GameObject("Dot");
        var anim = go.AddComponent<Animator>();
        anim.Controller = UiAnimationPreset.ControllerFor(UiAnimationKind.Breathe);
        anim.Speed = 0f; // hold the start pose, so the first frame shows where it began
        var start = go.AddComponent<AnimStartRandom>();
        // The animator is handed over by field, and its controller is already set, so the named
        // state exists when the random start is applied.
        start.Anim = anim;
        start.animName = UiAnimationPreset.BreatheState;
        start.startTimeRangeMin = min;
        start.startTimeRangeMax = max;
        return anim;
    }

    // Equal bounds leave no choice, so both ends are in the draw: the state starts exactly there (0 is its beginning).
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void AnimStartRandom_with_equal_bounds_starts_the_state_exactly_there(float bound)
    {
        // Eight copies, so a draw that strays from the bound only now and then is likely to be
        // caught.
        var copies = Enumerable.Range(0, 8).Select(_ => MakeIdle(bound, bound)).ToList();
        Frames(1);
        foreach (var anim in copies)
        {
            var state = anim.GetCurrentAnimatorStateInfo(0);
            Assert.True(state.IsName(UiAnimationPreset.BreatheState));
            Assert.Equal(bound, state.NormalizedTime, 5);
        }
    }

    [Fact]
    public void AnimStartRandom_spreads_copies_over_the_range()
    {
        var copies = Enumerable.Range(0, 40).Select(_ => MakeIdle(0.2f, 0.6f)).ToList();
        Frames(1);
        var starts = copies.Select(a => a.GetCurrentAnimatorStateInfo(0).NormalizedTime).ToList();
        Assert.All(starts, t => Assert.InRange(t, 0.2f, 0.6f));
        // The range is 0.4 wide, and the copies must cover more than half of it. With 40 even
        // draws, falling short by chance is practically impossible.
        Assert.True(starts.Max() - starts.Min() > 0.2f, "copies do not move in step");
    }

    [Fact]
    public void ParticleModify_gives_each_renderer_its_own_material_in_the_colour()
    {
        var shared = Material.Create("Sparkle", new Color(1f, 0.95f, 0.7f));
        var go = new GameObject("Stars");
        var systems = new[] { "Sparkle 1", "Sparkle 2" }.Select(n =>
        {
            var child = new GameObject(n);
            child.Transform.SetParent(go.Transform, false);
            var ps = child.AddComponent<ParticleSystem>();
            ps.SharedMaterial = shared;
            return ps;
        }).ToArray();
        // Uses the shared material but is not in the list, so it shows whether a tint leaks to
        // other users of that material.
        var bystander = new GameObject("Other").AddComponent<ParticleSystem>();
        bystander.SharedMaterial = shared;
        var modify = go.AddComponent<ParticleModify>();
        // The empty slot between the two systems must be skipped without stopping the tint of the
        // one after it.
        modify.PsrColorNeedSets = [systems[0], null, systems[1]];
        var theme = new Color(0.4f, 0.8f, 1f);

        modify.SetColor(theme);

        Assert.All(systems, ps => Assert.Equal(theme, ps.SharedMaterial.Color));
        Assert.NotSame(shared, systems[0].SharedMaterial);
        Assert.NotSame(systems[0].SharedMaterial, systems[1].SharedMaterial);
        // The shared material keeps its colour, so the tint went into copies and not into the
        // material itself.
        Assert.Equal(new Color(1f, 0.95f, 0.7f), shared.Color);
        Assert.Same(shared, bystander.SharedMaterial);

        // A second tint reuses each renderer's own material.
        var own = systems[0].SharedMaterial;
        modify.SetColor(Color.White);
        Assert.Same(own, systems[0].SharedMaterial);
        // own was taken before the second tint, so its new colour shows that the material was
        // changed in place and not replaced.
        Assert.Equal(Color.White, own.Color);
    }

    [Fact]
    public void LevelTheme_tints_its_effects_before_the_first_frame()
    {
        var ps = new GameObject("Burst").AddComponent<ParticleSystem>();
        var modify = ps.GameObject.AddComponent<ParticleModify>();
        modify.PsrColorNeedSets = [ps];
        var theme = new GameObject("L").AddComponent<LevelTheme>();
        theme.color = new Color(1f, 0.5f, 0.8f);
        // The list may hold empty entries here too, and they must not break the tint.
        theme.effects = [modify, null];
        // Setting the fields changes nothing yet; the colour arrives only when the frame below
        // runs.
        Assert.Equal(Color.White, ps.SharedMaterial.Color);
        Frames(1);
        Assert.Equal(theme.color, ps.SharedMaterial.Color);
    }
}

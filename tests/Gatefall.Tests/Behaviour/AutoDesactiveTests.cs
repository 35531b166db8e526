/*
 * Checks when AutoDesactive removes its object: after a countdown begun by Init, on an animation
 * event, or on being hidden. Make builds the object and applies settings; the tests then call Init
 * or trigger an event, run frames and read IsLive. Removal takes effect at the end of a frame, so
 * every trigger is followed by at least one.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class AutoDesactiveTests : RuntimeFixture
{
    /// <summary>
    /// The setup runs after the component is added but before any Init call, so Init sees the
    /// chosen settings.
    /// </summary>
    private (GameObject Go, AutoDesactive Auto) Make(Action<AutoDesactive>? setup = null)
    {
        var go = new GameObject("toast");
        var auto = go.AddComponent<AutoDesactive>();
        setup?.Invoke(auto);
        return (go, auto);
    }

    // Init right after creation: the countdown starts at time 0, frames are 1/16 s.
    [Theory]
    [InlineData(0.25f, false, 1f, 3, true)]
    [InlineData(0.25f, false, 1f, 4, false)]
    [InlineData(0.25f, false, 0f, 200, true)]
    [InlineData(0.25f, true, 0f, 3, true)]
    [InlineData(0.25f, true, 0f, 4, false)]
    [InlineData(0.25f, true, 4f, 3, true)]
    [InlineData(0.25f, false, 2f, 2, false)]
    public void Init_removes_the_object_after_Delay_in_the_chosen_time(float delay, bool ignoreTimeScale, float timeScale, int frames, bool alive)
    {
        // A Delay of 0.25 s takes 4 frames at scale 1 and 2 frames at scale 2. At scale 0 scaled
        // time stands still and the object outlives 200 frames, unless IgnoreTimeScale is set,
        // which brings the limit back to 4 whatever the scale.
        Rt.Time.TimeScale = timeScale;
        var (go, auto) = Make(a => { a.Delay = delay; a.IgnoreTimeScale = ignoreTimeScale; });
        auto.Init();
        Frames(frames);
        Assert.Equal(alive, go.IsLive);
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void The_default_delay_is_one_second_of_scaled_time(int frames, bool alive)
    {
        var (go, auto) = Make();
        auto.Init();
        Frames(frames);
        Assert.Equal(alive, go.IsLive);
    }

    [Fact]
    public void Without_Init_nothing_counts_down()
    {
        // With a zero delay a running countdown would end at once, so surviving 100 frames shows
        // that none was started.
        var (go, _) = Make(a => a.Delay = 0f);
        Frames(100);
        Assert.True(go.IsLive);
    }

    [Fact]
    public void A_second_Init_restarts_the_countdown()
    {
        var (go, auto) = Make(a => a.Delay = 0.25f);
        auto.Init();
        Frames(3);
        // Called 3 frames in, this moves the end from frame 4 to frame 7; the object is therefore
        // alive after 6 frames and gone after one more.
        auto.Init();
        Frames(3);
        Assert.True(go.IsLive);
        Frames(1);
        Assert.False(go.IsLive);
    }

    [Fact]
    public void Init_on_an_inactive_object_counts_down_once_it_is_shown()
    {
        var (go, auto) = Make(a => a.Delay = 0.125f);
        go.SetActive(false);
        auto.Init();
        // Ten hidden frames are five times the 0.125 s delay. They don't count: the full 2 frames
        // are still needed after activation.
        Frames(10);
        Assert.True(go.IsLive);

        go.SetActive(true);
        Frames(1);
        Assert.True(go.IsLive);
        Frames(1);
        Assert.False(go.IsLive);
    }

    /// <summary>
    /// Each row holds a label, whether the rule is on, the action, and whether the object should
    /// survive it.
    /// </summary>
    public static TheoryData<string, bool, Action<AutoDesactive>, bool> RuleCases => new()
    {
        { "int animation event", true, a => a.OnAnimationPlayFinished(3), false },
        { "int animation event, rule off", false, a => a.OnAnimationPlayFinished(3), true },
        { "text animation event", true, a => a.OnAnimationPlayFinished2("close"), false },
        { "text animation event, rule off", false, a => a.OnAnimationPlayFinished2("close"), true },
        { "object hidden", true, a => a.GameObject.SetActive(false), false },
        { "object hidden, rule off", false, a => a.GameObject.SetActive(false), true },
        { "component disabled", true, a => a.Enabled = false, false },
        { "parent hidden", true, a => a.Transform.Parent!.GameObject.SetActive(false), false },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Animation_events_and_hiding_remove_the_object_only_when_their_rule_is_set(string what, bool ruleOn, Action<AutoDesactive> act, bool alive)
    {
        var parent = new GameObject("panel");
        var (go, auto) = Make(a =>
        {
            // The label picks the flag, so a new animation row needs "animation" in its text or it
            // will set the hiding rule.
            if (what.Contains("animation")) a.DismissByAnimEvent = ruleOn;
            else a.DismissWhenInvisible = ruleOn;
        });
        // The "parent hidden" row reaches the panel through Transform.Parent, so the link has to
        // exist before the action runs.
        go.Transform.SetParent(parent.Transform);

        act(auto);
        Assert.True(go.IsLive, "removal waits for the end of the frame");
        Frames(1);

        Assert.Equal(alive, go.IsLive);
    }

    [Fact]
    public void Destroying_an_object_that_dismisses_when_hidden_is_a_single_clean_removal()
    {
        var (go, _) = Make(a => a.DismissWhenInvisible = true);
        GameObject.Destroy(go);
        Frames(1);
        Assert.False(go.IsLive);
    }
}

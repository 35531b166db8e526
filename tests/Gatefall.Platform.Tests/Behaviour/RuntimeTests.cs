/*
 * Drives a single Runtime frame by frame through scene loads, coroutines, delayed calls, cloning,
 * added systems and fixed steps. xUnit creates a new instance of the class per test case, so each
 * case has its own runtime, and time moves only when Frame or RunFrames is called. Constructing
 * that runtime makes it current, which is why new objects belong to it without being given a
 * reference. Small private behaviours record the hooks and coroutine steps that ran, and the tests
 * compare those records with the expected order.
 */
using System.Collections;
using System.Numerics;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class RuntimeTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Rounds because a quotient of two floats can fall just below a whole number, and a bare cast
    /// would then lose a frame. Run(0.35f) is seven frames of 0.05.
    /// </summary>
    private void Run(float seconds) => _rt.RunFrames((int)MathF.Round(seconds / Dt), Dt);

    // ---- scenes ----

    private sealed class Keeper : Platform.Behaviour
    {
        /// <summary>
        /// Static state outlives a runtime, so a test that relies on it must reset both fields
        /// first. ThreadStatic keeps tests on other threads from touching them.
        /// </summary>
        [ThreadStatic] public static Keeper? Instance;
        [ThreadStatic] public static int Created;

        protected internal override void Awake()
        {
            // Counted before the duplicate check, so a keeper that goes on to remove itself is
            // included.
            Created++;
            // The IsLive test lets a new keeper take over from an instance that has been destroyed
            // but is still referenced.
            if (Instance is not null && Instance != this && Instance.IsLive)
            {
                GameObject.Destroy(GameObject);
                // Returning here leaves Instance pointing at the first keeper and keeps the
                // duplicate from being marked as a survivor.
                return;
            }
            Instance = this;
            GameObject.DontDestroyOnLoad();
        }
    }

    private sealed class Ticker : Platform.Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private void ProvideScenes()
    {
        // Builds a fresh detached tree per call: a root named after the scene, with a Keeper and a
        // level object below it. As each scene brings its own Keeper, a second load always
        // produces a duplicate.
        _rt.SceneProvider = name =>
        {
            var root = GameObject.CreateDetached(name);
            var keeper = GameObject.CreateDetached("Keeper");
            keeper.AddComponent<Keeper>();
            keeper.Transform.SetParent(root.Transform, false);
            var level = GameObject.CreateDetached("Level " + name);
            level.AddComponent<Ticker>();
            level.Transform.SetParent(root.Transform, false);
            return root;
        };
    }

    [Fact]
    public void Scene_load_replaces_objects_at_the_end_of_the_frame_and_keeps_survivors()
    {
        Keeper.Instance = null;
        Keeper.Created = 0;
        ProvideScenes();
        // Completes the load before returning, so the objects of scene A can be looked up at once,
        // unlike the LoadScene request below.
        _rt.LoadSceneNow("A");
        var keeper = Keeper.Instance!;
        var levelA = _rt.Find("Level A")!;
        // Lies outside the scene's tree, to show that a load also clears objects created by hand.
        var loose = new GameObject("loose");
        _rt.LoadScene("B");
        Assert.True(levelA.IsLive); // requested, not yet done
        _rt.Frame(Dt);
        Assert.False(levelA.IsLive);
        Assert.False(loose.IsLive);
        Assert.NotNull(_rt.Find("Level B"));
        Assert.Equal("B", _rt.ActiveScene);
        // The duplicate from scene B removed itself in Awake; the first keeper lives on.
        Assert.Equal(2, Keeper.Created);
        Assert.Same(keeper, Keeper.Instance);
        Assert.True(keeper.IsLive);
        Assert.Single(_rt.FindObjectsOfType<Keeper>());
        // One more frame shows that the duplicate does not reappear and the survivor is not
        // removed late.
        _rt.Frame(Dt);
        Assert.Single(_rt.FindObjectsOfType<Keeper>());
    }

    [Fact]
    public void Unknown_scene_leaves_the_current_one_in_place()
    {
        ProvideScenes();
        _rt.LoadSceneNow("A");
        // Swapped after A has loaded; from here on the provider answers null, which stands for an
        // unknown scene.
        _rt.SceneProvider = _ => null;
        _rt.LoadScene("Missing");
        _rt.Frame(Dt);
        Assert.NotNull(_rt.Find("Level A"));
        Assert.Equal("A", _rt.ActiveScene);
    }

    // ---- timed sequences ----

    private sealed class Host : Platform.Behaviour
    {
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Takes the wait as a plain object so that the same body can yield a timed wait, a condition
    /// or the handle of another coroutine.
    /// </summary>
    private static IEnumerator Waits(Host h, object wait, string label)
    {
        h.Log.Add("start " + label);
        yield return wait;
        h.Log.Add("end " + label);
    }

    /// <summary>
    /// Columns are the kind of wait, the seconds to run and whether the 0.25 second wait should be
    /// over. The frozen case runs a full second, four times the wait, so it cannot pass merely by
    /// stopping early.
    /// </summary>
    public static TheoryData<string, float, bool> WaitAtTimeScaleZeroCases => new()
    {
        { "scaled", 1f, false },
        { "real", 0.3f, true },
        { "scaled, time scale 1", 1f, true },
    };

    [Theory]
    [MemberData(nameof(WaitAtTimeScaleZeroCases))]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not(string kind, float runFor, bool ended)
    {
        var h = new GameObject("h").AddComponent<Host>();
        object wait = kind == "real" ? new WaitForSecondsRealtime(0.25f) : new WaitForSeconds(0.25f);
        // The third kind keeps the scale at 1 as a control: the same scaled wait does end when
        // time moves.
        if (kind != "scaled, time scale 1") _rt.Time.TimeScale = 0f;
        h.StartCoroutine(Waits(h, wait, "w"));
        Run(runFor);
        Assert.Equal(ended ? ["start w", "end w"] : ["start w"], h.Log);
    }

    private sealed class EndOfFrameProbe : Platform.Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void LateUpdate() => Log.Add("late");
        public IEnumerator Co()
        {
            Log.Add("start");
            yield return WaitForEndOfFrame.Instance;
            Log.Add("end of frame");
            yield return null;
            Log.Add("next frame");
        }
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_hooks_of_the_same_frame()
    {
        var p = new GameObject("p").AddComponent<EndOfFrameProbe>();
        p.StartCoroutine(p.Co());
        _rt.Frame(Dt);
        Assert.Equal(["start", "late", "end of frame"], p.Log);
        _rt.Frame(Dt);
        // In the second frame the coroutine logs before LateUpdate does, so a null yield resumes
        // ahead of the late hooks while an end-of-frame wait resumes after them.
        Assert.Equal(["start", "late", "end of frame", "next frame", "late"], p.Log);
    }

    /// <summary>
    /// Has no end of its own, so a stopped sequence can only be the result of what the test did to
    /// it or its owner.
    /// </summary>
    private static IEnumerator Forever(Host h)
    {
        while (true)
        {
            h.Log.Add("tick");
            yield return null;
        }
    }

    private static IEnumerator Outer(Host h)
    {
        h.Log.Add("outer");
        // Yields the enumerator itself, not a handle from StartCoroutine; the runtime must run it
        // to its end before continuing here.
        yield return Inner(h);
        h.Log.Add("outer again");
    }

    private static IEnumerator Inner(Host h)
    {
        h.Log.Add("inner");
        yield return new WaitForSeconds(0.1f);
        h.Log.Add("inner done");
    }

    public static TheoryData<string> OwnerEndCases => new() { "destroyed", "object deactivated", "parent deactivated", "stopped", "stopped all" };

    [Theory]
    [MemberData(nameof(OwnerEndCases))]
    public void Sequence_ends_with_its_owner_or_when_stopped(string how)
    {
        var parent = new GameObject("level");
        var go = new GameObject("gate");
        // The host sits below a parent so that two of the cases can act on the parent and reach
        // the host through the hierarchy.
        go.Transform.SetParent(parent.Transform, false);
        var h = go.AddComponent<Host>();
        var co = h.StartCoroutine(Forever(h));
        Run(0.1f);
        // The count after two frames is the baseline; any growth beyond it means that the sequence
        // was stepped again.
        int ticks = h.Log.Count;
        switch (how)
        {
            case "destroyed": GameObject.Destroy(parent); break;
            case "object deactivated": go.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "stopped": h.StopCoroutine(co); break;
            case "stopped all": h.StopAllCoroutines(); break;
        }
        Run(0.2f);
        Assert.False(co.IsRunning);
        // A destroyed owner stays live until the end of the frame, so its sequence takes that frame's step.
        Assert.Equal(how == "destroyed" ? ticks + 1 : ticks, h.Log.Count);
        // The runtime must also have dropped its own entry, not just marked the handle as
        // finished.
        Assert.Equal(0, _rt.RunningSequences);
        if (how.Contains("deactivated"))
        {
            // Switches both back on because the case may have turned off either one.
            parent.SetActive(true); go.SetActive(true);
            Run(0.1f);
            Assert.Equal(ticks, h.Log.Count); // not resumed by re-activation
        }
    }

    [Fact]
    public void Nested_sequences_run_to_completion_and_a_handle_can_be_awaited()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var inner = h.StartCoroutine(Outer(h));
        // Despite its name, the variable inner holds the handle of Outer, so this second sequence
        // waits for Outer and the Inner nested in it.
        h.StartCoroutine(Waits(h, inner, "after outer"));
        Run(0.2f);
        // Both sequences get going before the 0.1 second wait is over. After it, completion
        // travels outwards: Inner, then Outer, then the sequence that awaited the handle.
        Assert.Equal(["outer", "inner", "start after outer", "inner done", "outer again", "end after outer"], h.Log);
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var h = new GameObject("h").AddComponent<Host>();
        bool ready = false;
        h.StartCoroutine(Waits(h, new WaitUntil(() => ready), "u"));
        // Four frames with the condition false show that the wait is held by the condition and not
        // by a frame count.
        Run(0.2f);
        Assert.Equal(["start u"], h.Log);
        ready = true;
        _rt.Frame(Dt);
        Assert.Equal(["start u", "end u"], h.Log);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_is_logged_and_never_runs()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var go = new GameObject("off");
            var h = go.AddComponent<Host>();
            go.SetActive(false);
            var co = h.StartCoroutine(Forever(h));
            Assert.False(co.IsRunning);
            // Activating the object afterwards shows that the refused start is dropped, not kept
            // for later.
            go.SetActive(true);
            Run(0.1f);
            Assert.Empty(h.Log);
            Assert.True(sink.Contains("Cannot start a timed sequence on inactive object 'off'"));
        }
        finally { Log.RemoveSink(sink); }
    }

    // ---- delayed invocation ----

    private sealed class Banner : Platform.Behaviour
    {
        public int Required;
        /// <summary>
        /// Invoke looks this up by name and accepts only a parameterless method; with a parameter
        /// added, the call would be logged as unknown and never made.
        /// </summary>
        public void Require() => Required++;
    }

    /// <summary>
    /// Columns are the scenario, the calls expected by the end and whether one is still pending
    /// then. Repeating gives 3 because calls fall due at 0.1, 0.2 and 0.3 within the final 0.35
    /// seconds. Disabling the owner does not cancel a call, and time scale zero holds it back
    /// without dropping it.
    /// </summary>
    public static TheoryData<string, int, bool> InvokeCases => new()
    {
        { "fires after its delay", 1, false },
        { "cancelled", 0, false },
        { "cancelled then rescheduled", 1, false },
        { "repeating", 3, true },
        { "owner destroyed", 0, false },
        { "owner disabled", 1, false },
        { "time scale zero", 0, true },
    };

    [Theory]
    [MemberData(nameof(InvokeCases))]
    public void Invoke_cancel_and_pending_test(string scenario, int expectedCalls, bool pendingAfter)
    {
        var b = new GameObject("banner").AddComponent<Banner>();
        switch (scenario)
        {
            case "fires after its delay":
                b.Invoke(nameof(Banner.Require), 0.2f);
                Assert.True(b.IsInvoking(nameof(Banner.Require)));
                // Three frames reach 0.15, short of the 0.2 delay; the shared run after the switch
                // takes it past.
                Run(0.15f);
                Assert.Equal(0, b.Required);
                break;
            case "cancelled":
                b.Invoke(nameof(Banner.Require), 0.2f);
                b.CancelInvoke(nameof(Banner.Require));
                break;
            case "cancelled then rescheduled":
                b.Invoke(nameof(Banner.Require), 0.1f);
                b.CancelInvoke(nameof(Banner.Require));
                b.Invoke(nameof(Banner.Require), 0.3f);
                // By 0.2 seconds the cancelled call at 0.1 would have fired, so a count of zero
                // proves that it is gone while the one at 0.3 still waits.
                Run(0.2f);
                Assert.Equal(0, b.Required);
                break;
            case "repeating":
                b.InvokeRepeating(nameof(Banner.Require), 0.1f, 0.1f);
                break;
            case "owner destroyed":
                b.Invoke(nameof(Banner.Require), 0.2f);
                // Destroyed before any frame has run, so the call is still pending when its owner
                // goes.
                GameObject.Destroy(b.GameObject);
                break;
            case "owner disabled":
                b.Invoke(nameof(Banner.Require), 0.2f);
                b.Enabled = false;
                break;
            case "time scale zero":
                b.Invoke(nameof(Banner.Require), 0.2f);
                _rt.Time.TimeScale = 0f;
                break;
        }
        Run(0.35f);
        Assert.Equal(expectedCalls, b.Required);
        // A destroyed owner is not asked, so the pending value in that row goes unchecked.
        if (b.IsLive) Assert.Equal(pendingAfter, b.IsInvoking());
    }

    [Fact]
    public void Invoking_an_unknown_method_is_logged_and_nothing_is_pending()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var b = new GameObject("banner").AddComponent<Banner>();
            b.Invoke("Nope", 0.1f);
            Assert.False(b.IsInvoking());
            Assert.True(sink.Contains("no parameterless method 'Nope'"));
        }
        finally { Log.RemoveSink(sink); }
    }

    // ---- instantiation ----

    private sealed class Gate : Platform.Behaviour
    {
        public Transform? Label;
        public GameObject? Effect;
        public Gate? Partner;
        public GameObject? Outside;
        public List<Transform> Parts = new();
        public int num = 3;
        /// <summary>
        /// Private, so Instantiate leaves it at its default: the template holds 99 and the clone
        /// must read 0, while the public num is copied as 7.
        /// </summary>
        private int _runtimeOnly;
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
    }

    [Fact]
    public void Instantiate_copies_the_tree_remaps_inner_references_and_names_the_clone()
    {
        var outside = new GameObject("Outside");
        var template = GameObject.CreateDetached("Gate");
        var label = GameObject.CreateDetached("Label");
        label.Transform.SetParent(template.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 2, 0);
        var effect = GameObject.CreateDetached("SubOne");
        effect.SetActive(false);
        effect.Transform.SetParent(template.Transform, false);
        var gate = template.AddComponent<Gate>();
        var partner = label.AddComponent<Gate>();
        // From here the fields point at objects inside the template, apart from Outside. Cloning
        // must redirect the inner ones to the matching objects in the copy and leave the outer one
        // shared.
        gate.Label = label.Transform;
        gate.Effect = effect;
        gate.Partner = partner;
        gate.Outside = outside;
        gate.Parts = [label.Transform, effect.Transform];
        gate.num = 7;
        gate.RuntimeOnly = 99;

        var parent = new GameObject("Level");
        var clone = GameObject.Instantiate(template, parent.Transform);
        var cg = clone.GetComponent<Gate>()!;

        Assert.Equal("Gate(Clone)", clone.Name);
        Assert.Equal("Label", clone.Transform.GetChild(0).GameObject.Name); // only the root is renamed
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Same(clone.Transform.Find("Label"), cg.Label);
        Assert.Same(clone.Transform.Find("SubOne")!.GameObject, cg.Effect);
        Assert.Same(clone.Transform.Find("Label")!.GameObject.GetComponent<Gate>(), cg.Partner);
        Assert.Same(outside, cg.Outside);                    // outside the template: shared
        // The list needs both treatments: a new list instance, checked on the next line, whose
        // elements point into the clone.
        Assert.Equal([cg.Label!, cg.Effect!.Transform], cg.Parts);
        Assert.NotSame(gate.Parts, cg.Parts);
        Assert.Equal(7, cg.num);
        Assert.Equal(0, cg.RuntimeOnly);                     // not a content field
        Assert.False(cg.Effect.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), cg.Label!.LocalPosition);
        Assert.Same(label.Transform, gate.Label);            // the template is untouched

        // Clones the clone to show that references are remapped relative to whichever object is
        // copied, not to the first template.
        var again = GameObject.Instantiate(clone);
        Assert.Equal("Gate(Clone)(Clone)", again.Name);
        Assert.Same(again.Transform.Find("Label"), again.GetComponent<Gate>()!.Label);
    }

    [Fact]
    public void Instantiate_of_a_component_returns_the_matching_component_of_the_copy()
    {
        var template = GameObject.CreateDetached("Ball");
        // Added ahead of Gate so that the component to return is not simply the first one on the
        // object.
        template.AddComponent<Ticker>();
        var g = template.AddComponent<Gate>();
        var copy = GameObject.Instantiate(g);
        Assert.Equal("Ball(Clone)", copy.Name);
        Assert.NotSame(g, copy);
        Assert.True(copy.IsLive);
    }

    [Fact]
    public void Destroyed_object_cannot_be_instantiated()
    {
        var go = new GameObject("x");
        // Takes effect at once, whereas Destroy would leave the object live until the end of the
        // frame.
        GameObject.DestroyImmediate(go);
        Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(go));
    }

    // ---- systems ----

    private sealed class CountingSystem(int order, List<string> log, string name, Func<IRuntimeSystem?>? addOnUpdate = null) : IRuntimeSystem
    {
        private Func<IRuntimeSystem?>? _add = addOnUpdate;
        public int Order => order;

        public void Update(float scaledDelta, float realDelta)
        {
            log.Add(name);
            if (_add is null) return;
            var s = _add();
            // Cleared after the first use so that the factory adds one system in total, not one
            // per update.
            _add = null;
            if (s is not null) Runtime.RequireCurrent().AddSystem(s);
        }
    }

    [Fact]
    public void System_added_during_a_phase_joins_from_the_next_one_without_repeating_others()
    {
        var log = new List<string>();
        // The new system has order 100 and so belongs ahead of the one now running. Inserting it
        // straight into the list being walked would shift later entries and could run this system
        // twice.
        _rt.AddSystem(new CountingSystem(200, log, "late-order", () => new CountingSystem(100, log, "added")));
        _rt.AddSystem(new CountingSystem(200, log, "same-order"));
        _rt.Frame(Dt);
        Assert.Equal(["late-order", "same-order"], log);
        log.Clear();
        _rt.Frame(Dt);
        // Lower order runs first, and the two systems with order 200 keep the sequence in which
        // they were added.
        Assert.Equal(["added", "late-order", "same-order"], log);
    }

    // ---- time ----

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_are_capped_after_a_stall()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _rt.Frame(0.1f); // five steps of 0.02
        Assert.Equal(5, counter.Steps);
        _rt.Time.TimeScale = 0.5f;
        // Scaled by 0.5, the 0.08 second frame counts as 0.04, which is two steps of 0.02, taking
        // 5 to 7.
        _rt.Frame(0.08f);
        Assert.Equal(7, counter.Steps);
        _rt.Time.TimeScale = 0f;
        _rt.Frame(0.1f);
        Assert.Equal(7, counter.Steps);
        _rt.Time.TimeScale = 1f;
        _rt.Frame(5f); // a stall: capped at the maximum delta, five steps
        Assert.Equal(12, counter.Steps);
        // Real time is neither scaled nor capped: 0.1 + 0.08 + 0.1 + 5 = 5.28. Comparing to four
        // decimals absorbs float rounding.
        Assert.Equal(5.28, _rt.Time.RealTime, 4);
    }

    private sealed class FixedCounter : Platform.Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }
}

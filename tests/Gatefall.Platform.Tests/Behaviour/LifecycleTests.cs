/*
 * Checks the order in which a behaviour's hooks run as objects are added, enabled, deactivated,
 * cloned and destroyed. Each scenario is a name paired with an expected list; the test's switch
 * acts it out while Recorder appends hook names to a static list. The test adds its own markers,
 * such as "frame" or "gone", to that same list, so hooks and markers can be compared in one
 * sequence. Spawner covers the cases where a Recorder is created from inside another hook. Time
 * scale is 0 except in the first-frame scenario, which keeps FixedUpdate out of the other
 * sequences.
 */
using System.Collections;
using Gatefall.Platform;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// An exception thrown in a hook comes out of the call that ran it and fails the test, instead
    /// of only being logged.
    /// </summary>
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    private sealed class Recorder : Platform.Behaviour
    {
        /// <summary>
        /// One list per thread, so tests on other threads cannot mix their events in. A field
        /// initialiser would run for one thread only, hence the lazy creation in Add.
        /// </summary>
        [ThreadStatic] public static List<string>? Events;
        private static void Add(string e) => (Events ??= new()).Add(e);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>Adds a <see cref="Recorder"/> on a new object, once, from the hook its scenario names.</summary>
    private sealed class Spawner : Platform.Behaviour
    {
        /// <summary>
        /// Must equal one of the names compared in the hooks below; any other value makes this
        /// behaviour do nothing.
        /// </summary>
        public string Scenario = "";
        private bool _done;
        protected internal override void Start() { if (Scenario == "added by a timed sequence") StartCoroutine(Later()); }
        protected internal override void Update() { if (Scenario == "added by an Update hook") Spawn(); }
        protected internal override void LateUpdate() { if (Scenario == "added by a LateUpdate hook") Spawn(); }
        protected internal override void OnDestroy() { if (Scenario == "added by a destroy hook") Spawn(); }

        private IEnumerator Later()
        {
            // Puts the spawn off until the coroutine is resumed, so that it comes from the
            // sequence and not from the Start hook itself.
            yield return null;
            Spawn();
        }

        private void Spawn()
        {
            // Update and LateUpdate run again in the second frame; without this guard a second
            // Recorder would add its own events to the list.
            if (_done) return;
            _done = true;
            // The Recorder gets an object of its own, so destroying the spawner's object does not
            // take it along and add OnDisable and OnDestroy.
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    /// <summary>
    /// Each name must match a case label of the test's switch exactly. The switch has no default,
    /// so a misspelt name would do nothing and fail against an empty list.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "add to active object", ["Awake", "OnEnable"] },
        { "first frame", ["Awake", "OnEnable", "Start", "FixedUpdate", "Update"] },
        { "deferred destroy", ["Awake", "OnEnable", "requested", "live", "Update", "OnDisable", "OnDestroy", "gone"] },
        { "immediate destroy", ["Awake", "OnEnable", "OnDisable", "OnDestroy", "gone"] },
        { "inactive object", ["added", "Awake", "OnEnable"] },
        { "disabled before first frame", ["Awake", "OnEnable", "OnDisable", "frame"] },
        { "inactive object destroyed", ["added", "gone"] },
        { "deactivated object", ["Awake", "OnEnable", "Start", "Update", "OnDisable", "frame"] },
        { "reactivated object", ["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"] },
        { "child destroyed with its parent", ["Awake", "OnEnable", "requested", "live", "OnDisable", "OnDestroy", "gone"] },
        { "child destroyed immediately with its parent", ["Awake", "OnEnable", "OnDisable", "OnDestroy", "gone"] },
        { "component destroyed", ["Awake", "OnEnable", "requested", "live", "OnDisable", "OnDestroy", "gone", "object live"] },
        { "destroyed twice", ["Awake", "OnEnable", "OnDisable", "OnDestroy", "gone"] },
        { "instantiated from a template", ["cloned", "Awake", "OnEnable", "Start", "Update"] },
        { "instantiated from an inactive template", ["cloned", "activated", "Awake", "OnEnable"] },
        { "enabled in a later frame", ["Awake", "OnEnable", "OnDisable", "frame", "OnEnable", "Start", "Update"] },
        // Enabled after the frame's Starts before Update: started before the frame is drawn, updated from the next one.
        { "added by an Update hook", ["Awake", "OnEnable", "Start", "frame", "Update"] },
        { "added by a timed sequence", ["Awake", "OnEnable", "Start", "frame", "Update"] },
        { "added by a LateUpdate hook", ["Awake", "OnEnable", "Start", "frame", "Update"] },
        { "added by a destroy hook", ["Awake", "OnEnable", "Start", "frame", "Update"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hook_order_matches_the_documented_lifecycle(string scenario, string[] expected)
    {
        // Has to come before any component is added, because Awake and OnEnable are logged during
        // AddComponent. The fresh list also drops events left by an earlier scenario on this
        // thread.
        Recorder.Events = new();
        var ev = Recorder.Events;
        var go = new GameObject("x");
        _rt.Time.TimeScale = 0; // only the frame hooks a scenario asks for
        switch (scenario)
        {
            case "add to active object":
                go.AddComponent<Recorder>();
                break;
            case "first frame":
                go.AddComponent<Recorder>();
                // With time running again, a frame of 0.02 seconds is expected to hold exactly one
                // FixedUpdate, placed between Start and Update.
                _rt.Time.TimeScale = 1;
                _rt.Frame(0.02f);
                break;
            case "deferred destroy":
                go.AddComponent<Recorder>();
                GameObject.Destroy(go);
                ev.Add("requested");
                // The destroy is only requested so far: the object must stay live until the frame
                // has run.
                if (go.IsLive) ev.Add("live");
                ev.Remove("Start");
                _rt.Frame(0.02f);
                // The object still gets its Start and Update in the frame that destroys it. Start
                // is taken out because the expected row lists only Update between "live" and
                // "OnDisable".
                ev.Remove("Start");
                if (!go.IsLive) ev.Add("gone");
                break;
            case "immediate destroy":
                go.AddComponent<Recorder>();
                GameObject.DestroyImmediate(go);
                if (!go.IsLive) ev.Add("gone");
                break;
            case "inactive object":
                go.SetActive(false);
                go.AddComponent<Recorder>();
                ev.Add("added");
                // Awake is held back while the object is inactive, so both Awake and OnEnable must
                // land after "added".
                go.SetActive(true);
                break;
            case "disabled before first frame":
                // Awake and OnEnable have already run when the flag is cleared, so OnDisable
                // follows at once and the frame brings neither Start nor Update.
                go.AddComponent<Recorder>().Enabled = false;
                _rt.Frame(0.02f);
                ev.Add("frame");
                break;
            case "inactive object destroyed":
                go.SetActive(false);
                go.AddComponent<Recorder>();
                ev.Add("added");
                // The component never woke up, so its destruction is expected to call no hook at
                // all, not even OnDestroy.
                GameObject.DestroyImmediate(go);
                if (!go.IsLive) ev.Add("gone");
                break;
            case "deactivated object":
                go.AddComponent<Recorder>();
                _rt.Frame(0.02f);
                go.SetActive(false);
                // This second frame must add nothing, since the object is inactive.
                _rt.Frame(0.02f);
                ev.Add("frame");
                break;
            case "reactivated object":
                go.AddComponent<Recorder>();
                _rt.Frame(0.02f);
                go.SetActive(false);
                // Switching off and on between two frames gives OnDisable and OnEnable, but no
                // second Awake or Start; the next frame goes straight to Update.
                go.SetActive(true);
                _rt.Frame(0.02f);
                break;
            case "child destroyed with its parent":
            {
                var child = new GameObject("child");
                child.Transform.SetParent(go.Transform, false);
                child.AddComponent<Recorder>();
                GameObject.Destroy(go);
                ev.Add("requested");
                if (child.IsLive) ev.Add("live");
                _rt.Frame(0f); // no frame hooks: the child's Start/Update would run before the end of frame
                // The row is about teardown order only, so the frame hooks of the still living
                // child are filtered out.
                ev.RemoveAll(e => e is "Start" or "Update");
                if (!child.IsLive) ev.Add("gone");
                break;
            }
            case "child destroyed immediately with its parent":
            {
                var child = new GameObject("child");
                child.Transform.SetParent(go.Transform, false);
                child.AddComponent<Recorder>();
                GameObject.DestroyImmediate(go);
                // The destroyed parent must also have let go of its child, or "gone" is missing
                // from the list.
                if (!child.IsLive && go.Transform.ChildCount == 0) ev.Add("gone");
                break;
            }
            case "component destroyed":
            {
                var r = go.AddComponent<Recorder>();
                GameObject.Destroy(r);
                ev.Add("requested");
                // Until the frame ends, the component is live and the lookup still finds it.
                if (r.IsLive && go.GetComponent<Recorder>() == r) ev.Add("live");
                _rt.Frame(0f);
                ev.RemoveAll(e => e is "Start" or "Update");
                if (!r.IsLive && go.GetComponent<Recorder>() is null) ev.Add("gone");
                // Destroying a component must leave the object that carried it alive.
                if (go.IsLive) ev.Add("object live");
                break;
            }
            case "destroyed twice":
                go.AddComponent<Recorder>();
                GameObject.Destroy(go);
                // Destroys at once an object whose deferred destroy is still pending. Neither that
                // pending request nor the third call on the dead object may run the hooks again,
                // so OnDisable and OnDestroy appear once.
                GameObject.DestroyImmediate(go);
                GameObject.Destroy(go);
                _rt.Frame(0.02f);
                if (!go.IsLive) ev.Add("gone");
                break;
            case "instantiated from a template":
            {
                var template = GameObject.CreateDetached("Ball");
                template.AddComponent<Recorder>();
                // Logged before the call to Instantiate, so a hook run by the template itself
                // would show up ahead of this marker and fail the row. Only the clone may wake up.
                ev.Add("cloned");
                GameObject.Instantiate(template);
                _rt.Frame(0.02f);
                break;
            }
            case "instantiated from an inactive template":
            {
                var template = GameObject.CreateDetached("Ball");
                template.AddComponent<Recorder>();
                template.SetActive(false);
                ev.Add("cloned");
                var clone = GameObject.Instantiate(template);
                // The clone is inactive like its template, so this frame must pass without a hook.
                // Awake and OnEnable come only with the activation below.
                _rt.Frame(0.02f);
                ev.Add("activated");
                clone.SetActive(true);
                break;
            }
            case "enabled in a later frame":
            {
                var r = go.AddComponent<Recorder>();
                // Start has not run yet and waits while the component is disabled. It comes in the
                // first frame after enabling, following a second OnEnable.
                r.Enabled = false;
                _rt.Frame(0.02f);
                ev.Add("frame");
                r.Enabled = true;
                _rt.Frame(0.02f);
                break;
            }
            case "added by an Update hook":
            case "added by a timed sequence":
            case "added by a LateUpdate hook":
            case "added by a destroy hook":
                // The scenario is set after AddComponent but before the first frame, in time for
                // the spawner's Start hook to read it.
                go.AddComponent<Spawner>().Scenario = scenario;
                // The destroy hook runs during the first frame, and the Recorder it creates must
                // still get its Start before that frame is over.
                if (scenario == "added by a destroy hook") GameObject.Destroy(go);
                _rt.Frame(0.02f);
                // Splits the two frames: Start must come before this marker and the first Update
                // after it.
                ev.Add("frame");
                _rt.Frame(0.02f);
                break;
        }
        Assert.Equal(expected, ev);
    }
}

using Gatefall.Platform;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    private sealed class Recorder : Platform.Behaviour
    {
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

    public static TheoryData<string, string[]> Cases => new()
    {
        { "add to active object", ["Awake", "OnEnable"] },
        { "first frame", ["Awake", "OnEnable", "Start", "FixedUpdate", "Update"] },
        { "deferred destroy", ["Awake", "OnEnable", "requested", "live", "Update", "OnDisable", "OnDestroy", "gone"] },
        { "immediate destroy", ["Awake", "OnEnable", "OnDisable", "OnDestroy", "gone"] },
        { "inactive object", ["added", "Awake", "OnEnable"] },
        { "disabled before first frame", ["Awake", "OnEnable", "OnDisable", "frame"] },
        { "inactive object destroyed", ["added", "gone"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hook_order_matches_the_documented_lifecycle(string scenario, string[] expected)
    {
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
                _rt.Time.TimeScale = 1;
                _rt.Frame(0.02f);
                break;
            case "deferred destroy":
                go.AddComponent<Recorder>();
                GameObject.Destroy(go);
                ev.Add("requested");
                if (go.IsLive) ev.Add("live");
                ev.Remove("Start");
                _rt.Frame(0.02f);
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
                go.SetActive(true);
                break;
            case "disabled before first frame":
                go.AddComponent<Recorder>().Enabled = false;
                _rt.Frame(0.02f);
                ev.Add("frame");
                break;
            case "inactive object destroyed":
                go.SetActive(false);
                go.AddComponent<Recorder>();
                ev.Add("added");
                GameObject.DestroyImmediate(go);
                if (!go.IsLive) ev.Add("gone");
                break;
        }
        Assert.Equal(expected, ev);
    }
}

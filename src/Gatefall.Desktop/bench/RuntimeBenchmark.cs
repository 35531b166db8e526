/*
 * Measures the runtime's frame loop without a window, first for time and then for memory. Run
 * times an empty scene and a populated one through TimeFrames and reports the difference, then
 * calls SteadyStateAllocations, which mixes several kinds of activity and counts the bytes
 * allocated after a warm-up. The small behaviour classes are the workload; two of them count
 * finished tweens and animation events in static fields, which are reset before the memory pass.
 * The exit code reflects the memory result alone, not the timings.
 */
using System.Collections;
using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Gatefall.Desktop.Cli;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Tweening;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench runtime`: frame-loop cost per 1,000 behaviours (one Update and one FixedUpdate each per frame),
/// and bytes allocated per frame in steady state with timed sequences, invokes, tweens, sequences and animation running.
/// </summary>
public sealed class RuntimeBenchmark : IBenchmark
{
    private static readonly Option<int> Behaviours = new("--behaviours") { Description = "Behaviours in the scene.", DefaultValueFactory = _ => 1000 };
    private static readonly Option<int> Frames = new("--frames") { Description = "Measured frames.", DefaultValueFactory = _ => 1000 };

    public Command Build()
    {
        var cmd = new Command("runtime", "Frame-loop overhead per 1,000 behaviours and allocations per frame in steady state.");
        cmd.Options.Add(Behaviours);
        cmd.Options.Add(Frames);
        cmd.SetAction(parse => Run(parse.GetValue(Behaviours), parse.GetValue(Frames)));
        return cmd;
    }

    private static int Run(int behaviours, int frames)
    {
        // Both values end up as divisors below, so neither may be zero.
        behaviours = Math.Max(1, behaviours);
        frames = Math.Max(10, frames);
        Log.MinimumLevel = LogLevel.Warning;

        double empty = TimeFrames(0, frames);
        double full = TimeFrames(behaviours, frames);
        // Subtracting the empty scene leaves the cost of the behaviours alone. With 1,000 frames,
        // 0.002 s empty and 0.102 s full give 100 µs per frame; for 2,000 behaviours the line
        // below scales that to 50 µs per 1,000.
        double perFrameUs = (full - empty) / frames * 1e6;
        Console.WriteLine($"frame loop, empty scene:          {empty / frames * 1e6,9:F2} µs/frame");
        Console.WriteLine($"frame loop, {behaviours} behaviours:     {full / frames * 1e6,9:F2} µs/frame");
        Console.WriteLine($"overhead per 1,000 behaviours:    {perFrameUs * 1000.0 / behaviours,9:F2} µs/frame (Update + FixedUpdate each)");

        var (bytes, measured, tweensDone, events) = SteadyStateAllocations(behaviours, frames);
        Console.WriteLine($"steady state over {measured} frames:   {bytes} bytes allocated, {(double)bytes / measured:F2} bytes/frame " +
                          $"({tweensDone} tweens and sequences completed, {events} animation events)");
        Console.WriteLine(bytes == 0 ? "allocation target met: 0 bytes per frame" : "allocation target missed: expected 0 bytes per frame");
        // A single allocated byte in the measured stretch gives exit code 2, so a script can use
        // the command as a check.
        return bytes == 0 ? 0 : 2;
    }

    /// <summary>
    /// Does next to nothing in its callbacks, so the measured time is mostly the loop's cost of
    /// calling them.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        public int Steps;
        protected override void Update() => Angle += 0.5f;
        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Returns the seconds taken by the measured frames only; scene building and warm-up come
    /// before the stopwatch starts. Zero behaviours gives the empty baseline.
    /// </summary>
    private static double TimeFrames(int behaviours, int frames)
    {
        using var rt = new Runtime(new ManualClock());
        for (int i = 0; i < behaviours; i++) new GameObject("b").AddComponent<Spinner>();
        // Warm-up long enough for tiered compilation to promote the loop to optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) rt.RunFrames(50, 0.02f);
        var sw = Stopwatch.StartNew();
        rt.RunFrames(frames, 0.02f); // exactly one fixed step per frame
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Restarts a move and a pulse sequence whenever the last ones finished: tween objects come from the pool.</summary>
    private sealed class TweenChurn : Behaviour
    {
        /// <summary>
        /// Shared by all instances and raised by both the move and the pulse, so it totals
        /// completions over the whole scene.
        /// </summary>
        public static int Completed;
        private Tween _move;
        private Sequence _pulse;
        private bool _far;
        /// <summary>
        /// Made once in Awake and passed to each restart, so starting a tween needs no new
        /// delegate.
        /// </summary>
        private Action? _onDone;

        protected override void Awake() => _onDone = () => Completed++;

        protected override void Update()
        {
            if (!_move.IsActive())
            {
                // Flipping the flag alternates the target between x = 5 and x = 0, so each restart
                // has a real distance to cover.
                _far = !_far;
                _move = Transform.DOMove(new Vector3(_far ? 5f : 0f, 0f, 0f), 0.1f).OnComplete(_onDone);
            }
            if (!_pulse.IsActive())
            {
                // One pulse lasts 0.05 + 0.05 + 0.02 = 0.12 s, and its callback sits after the
                // interval, so it is counted at the very end.
                _pulse = Tween.Sequence();
                _pulse.Append(Transform.DOScale(1.3f, 0.05f)).Append(Transform.DOScale(1f, 0.05f))
                      .AppendInterval(0.02f).AppendCallback(_onDone!).SetTarget(this);
            }
        }
    }

    private sealed class Sequences : Behaviour
    {
        /// <summary>
        /// The wait objects are static and yielded again and again, so the loops below create none
        /// while being measured.
        /// </summary>
        private static readonly WaitForSeconds Short = new(0.03f);
        private static readonly WaitForSecondsRealtime Real = new(0.05f);
        public int Ticks;

        protected override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(Waiting());
            // Tick is found by its name, which is why nothing here calls it directly; nameof keeps
            // the two in step when it is renamed.
            InvokeRepeating(nameof(Tick), 0.01f, 0.04f);
        }

        private void Tick() => Ticks++;

        private IEnumerator EveryFrame()
        {
            while (true) { Ticks++; yield return null; }
        }

        private IEnumerator Waiting()
        {
            while (true)
            {
                yield return Short;
                yield return Real;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    private sealed class EventReceiver : Behaviour
    {
        public static int Events;
        /// <summary>
        /// Reached through the "OnLoop" string in the clip's event, so renaming the method means
        /// changing that string too.
        /// </summary>
        public void OnLoop() => Events++;
    }

    /// <summary>
    /// Builds a one-state controller around a looping 0.25 s clip, which is 15 frames at 1/60 s.
    /// The state refers to the clip by name, so its Clip value must equal the clip's Name exactly.
    /// The scale track ends on the value it starts with, so it does not jump at the loop point.
    /// </summary>
    private static AnimatorController Controller()
    {
        var clip = new AnimationClip
        {
            Name = "Idel", Length = 0.25f, Loop = true,
            Tracks =
            [
                new ScaleTrack { Keys = [new() { Time = 0, Value = Vector3.One }, new() { Time = 0.125f, Value = new Vector3(1.2f) }, new() { Time = 0.25f, Value = Vector3.One }] },
                new RotateTrack { Keys = [new() { Time = 0, Value = Vector3.Zero }, new() { Time = 0.25f, Value = new Vector3(0, 0, 90) }] },
            ],
            Events = [new AnimationEventData { Function = "OnLoop" }],
        };
        return new AnimatorController
        {
            Parameters = [new AnimatorParameter { Name = "Go", Type = AnimatorParameterType.Bool }],
            Clips = [clip],
            Layers = [new AnimatorLayer { States = [new AnimatorState { Name = "Idle", Clip = "Idel" }] }],
        };
    }

    /// <summary>
    /// Returns bytes and event counts for the measured frames only. The frame step is 1/60 s,
    /// shorter than the 0.02 s fixed step, so about five fixed steps fall in six frames.
    /// </summary>
    private static (long Bytes, int Frames, int Tweens, int Events) SteadyStateAllocations(int behaviours, int frames)
    {
        using var rt = new Runtime(new ManualClock());
        TweenChurn.Completed = 0;
        EventReceiver.Events = 0;
        var controller = Controller();
        for (int i = 0; i < behaviours; i++)
        {
            var go = new GameObject("b");
            go.AddComponent<Spinner>();
            // The last digit of the index picks the extra work: 0 to 3 each add one kind, 4 to 9
            // keep only the Spinner. With 1,000 behaviours that makes 100 of each kind; with fewer
            // than four, some kinds are missing.
            if (i % 10 == 0) go.AddComponent<TweenChurn>();
            if (i % 10 == 1) go.AddComponent<Sequences>();
            if (i % 10 == 2)
            {
                // Kept inactive while it is assembled, so the Animator already has its controller
                // and a receiver beside it when the object becomes active.
                go.SetActive(false);
                go.AddComponent<EventReceiver>();
                go.AddComponent<Animator>().Controller = controller;
                go.SetActive(true);
            }
            if (i % 10 == 3)
            {
                // Loops without end, so it stays running throughout and never adds to the
                // completed count.
                go.AddComponent<Tint>().DOFade(0f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
        }
        rt.RunFrames(500, 1f / 60f); // warm-up fills the pools and grows every list to its working size
        // Snapshots taken after the warm-up, so its completions and events are subtracted from the
        // result.
        int tweensBefore = TweenChurn.Completed, eventsBefore = EventReceiver.Events;
        // A running total for this thread that collections do not lower; allocations made on other
        // threads are not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.RunFrames(frames, 1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, frames, TweenChurn.Completed - tweensBefore, EventReceiver.Events - eventsBefore);
    }

    /// <summary>
    /// Gives DOFade an alpha to animate without needing anything that draws.
    /// </summary>
    private sealed class Tint : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }
}

/*
 * Plays scripted and recorded input through the platform and checks what pointer handlers and the
 * static Input snapshot report. Events carry a frame number, so a test first asks the fixture for
 * its next frame, queues events from there on, then runs frames and compares a log of what was
 * seen. Input state is static and shared between runtimes, which is why the replay test resets it
 * after each run. One test drives ScriptedInputSource directly, without a runtime, to check
 * halting.
 */
using System.Numerics;
using Gatefall.Platform.Input;
using Gatefall.Platform.Tests.Support;
using Gatefall.Platform.UI;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class InputScriptTests
{
    /// <summary>
    /// Logs each pointer callback as text in one list, so a single comparison checks both the order
    /// of the calls and their values.
    /// </summary>
    private sealed class Pad : Platform.Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add($"down {e.position.X},{e.position.Y}");
        public void OnPointerUp(PointerEventData e) => Seen.Add($"up {e.position.X},{e.position.Y}");
        public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");
        public void OnDrag(PointerEventData e) => Seen.Add($"drag {e.delta.X},{e.delta.Y}");
        public void OnEndDrag(PointerEventData e) => Seen.Add("end");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    }

    [Fact]
    public void A_scripted_drag_reaches_a_full_screen_pad_as_down_drags_up()
    {
        using var f = new UiFixture();
        var img = UiFactory.CreateImage("TouchPad", f.Canvas, Vector2.Zero, new Vector2(1080, 1920), Color.Clear);
        var pad = img.GameObject.AddComponent<Pad>();
        // The drag covers 60 units in x over 3 steps, so each drag callback must carry a delta of
        // 20,0.
        f.Script.Drag(f.NextFrame, (100, 200), (160, 200), 3);
        f.Play();
        // The end of the drag follows the up, and no click is expected although press and release
        // both land on the pad.
        Assert.Equal(["down 100,200", "begin", "drag 20,0", "drag 20,0", "drag 20,0", "up 160,200", "end"], pad.Seen);
    }

    [Fact]
    public void Snapshot_reports_down_held_and_up_once_each_and_keys()
    {
        using var f = new UiFixture();
        var script = f.Script;
        int n = f.NextFrame;
        // Press and key down fall in frame n, the move in n+1, both releases in n+2. The fourth
        // frame read below has no events and shows what persists.
        script.Events.AddRange([InputEvent.Press(n, 10, 20), InputEvent.KeyDown(n, KeyCode.Escape), InputEvent.Move(n + 1, 15, 25), InputEvent.Release(n + 2, 15, 25), InputEvent.KeyUp(n + 2, KeyCode.Escape)]);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            f.Frame();
            seen.Add($"{Input.Input.GetMouseButtonDown(0)}/{Input.Input.GetMouseButton(0)}/{Input.Input.GetMouseButtonUp(0)} {Input.Input.mousePosition.X},{Input.Input.mousePosition.Y} esc {Input.Input.GetKeyDown(KeyCode.Escape)}/{Input.Input.GetKey(KeyCode.Escape)} touches {Input.Input.touchCount}");
        }
        // Down and up are true for one frame each. The touch still counts in the frame of its
        // release and drops to 0 in the next, while the position stays at 15,25.
        Assert.Equal([
            "True/True/False 10,20 esc True/True touches 1",
            "False/True/False 15,25 esc False/True touches 1",
            "False/False/True 15,25 esc False/False touches 1",
            "False/False/False 15,25 esc False/False touches 0",
        ], seen);
    }

    [Fact]
    public void Halting_a_script_drops_what_is_left_lets_go_of_what_is_held_and_plays_what_comes_after()
    {
        var script = new InputScript();
        script.Events.AddRange([InputEvent.Press(0, 10, 20), InputEvent.KeyDown(0, KeyCode.Escape), InputEvent.Move(1, 15, 25),
            InputEvent.Release(5, 15, 25), InputEvent.Press(6, 300, 300), InputEvent.Release(7, 300, 300)]);
        var source = new ScriptedInputSource(script);
        // Reading up to frame 1 applies the press, the key and the move, which leaves the button
        // and Escape held at 15,25 with three events still to come.
        source.Read(1);
        source.Halt();
        var halted = source.Read(7);
        // The position is still 15,25 and not 300,300, which shows that the events of frames 5 to
        // 7 were dropped by the halt and not played by the later read.
        Assert.Equal((0, 0, new Vector2(15, 25)), (halted.ButtonsHeld, halted.KeysHeld.Count, halted.Position));
        Assert.True(source.Finished);

        // The source still follows the same script object after it has finished, so an event
        // appended now is played.
        script.Events.Add(InputEvent.Press(8, 40, 50));
        Assert.Equal((1, new Vector2(40, 50)), (source.Read(8).ButtonsHeld, source.Read(8).Position));
    }

    [Fact]
    public void The_snapshot_is_taken_before_the_frames_physics_steps()
    {
        using var f = new UiFixture();
        var probe = new GameObject("probe").AddComponent<StepProbe>();
        f.Script.Events.Add(InputEvent.Press(f.NextFrame, 5, 5));
        f.Frame();
        Assert.True(probe.SawDownInFixedStep);
    }

    private sealed class StepProbe : Platform.Behaviour
    {
        public bool SawDownInFixedStep;
        /// <summary>
        /// The value is latched with |= so that a later step without a press cannot clear it.
        /// </summary>
        protected internal override void FixedUpdate() => SawDownInFixedStep |= Input.Input.GetMouseButtonDown(0);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_snapshots()
    {
        // The events run from frame 2 to frame 16, inside the 20 frames that each run plays.
        var script = new InputScript().Drag(2, (10, 10), (90, 50), 4).Click(12, 300, 300);
        script.Events.AddRange([InputEvent.KeyDown(14, KeyCode.F3), InputEvent.Scroll(15, 1), InputEvent.KeyUp(16, KeyCode.F3)]);

        // Plays a source in a fresh runtime and returns one line of input state per frame. The
        // recorder is given only for the first run, whose captured script then feeds the second.
        List<string> Run(IInputSource source, InputRecorder? recorder)
        {
            using var rt = new Runtime(new ManualClock());
            rt.AddSystem(new InputSystem(rt, source) { Recorder = recorder });
            var log = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                rt.Frame(0.02f);
                log.Add($"{Input.Input.mousePosition} {Input.Input.GetMouseButton(0)} {Input.Input.GetKey(KeyCode.F3)} {Input.Input.mouseScrollDelta}");
            }
            // Without this, buttons, keys or position left by the first run could leak into the
            // second through the static state.
            Input.Input.Reset();
            return log;
        }

        var recorder = new InputRecorder();
        var original = Run(new ScriptedInputSource(script), recorder);
        var replayed = Run(new ScriptedInputSource(InputScript.FromJson(recorder.Script.ToJson())), null);
        Assert.Equal(original, replayed);
        // A Vector2 prints as <x, y>, so the text after > is the button and then F3. These two
        // checks make sure that the equal logs really contain a held button and a held key.
        Assert.Contains(original, l => l.Contains("> True False"));
        Assert.Contains(original, l => l.Contains("> False True"));
    }
}

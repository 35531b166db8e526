/*
 * Exercises the two ways of playing an AnimationClip: Animator, a state machine with parameters
 * and layers, and ClipPlayer, which plays clips directly. Punch builds a clip whose scale is easy
 * to calculate, and Controller builds the state graph shared by the Animator tests. A test usually
 * sets up an object, sets parameters or calls Play, advances the runtime by 0.02 s frames, and
 * checks the state, the pose or the calls received. The last tests cover the controller as data:
 * its JSON form and the messages from Validate.
 */
using System.Numerics;
using System.Text.Json;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class AnimationTests : IDisposable
{
    /// <summary>
    /// Runs on a manual clock, so animation time moves just by the frames or steps a test asks for,
    /// and expected poses can be worked out by hand.
    /// </summary>
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Records which method a clip event reached and with what argument. Events find these methods
    /// by name, so renaming one here means renaming it in the event data too.
    /// </summary>
    private sealed class Receiver : Platform.Behaviour
    {
        public readonly List<string> Calls = new();
        public void OnAnimFinished() => Calls.Add("end");
        public void OnAnimFinishedMsgid(int id) => Calls.Add($"id {id}");
        public void OnAnimFinishedMsg(string msg) => Calls.Add($"msg {msg}");
        private void Tick() => Calls.Add("tick");
    }

    /// <summary>
    /// The scale rises in a straight line from 1 to 2 at half the length and falls back to 1. A
    /// quarter of the way through it is therefore 1.5, and many expected values below rest on that.
    /// The first and last poses match, so a loop has no jump.
    /// </summary>
    private static AnimationClip Punch(string name, float length = 1f, bool loop = false, params AnimationEventData[] events) => new()
    {
        Name = name,
        Length = length,
        Loop = loop,
        Tracks =
        [
            new ScaleTrack
            {
                Keys =
                [
                    new Vector3Key { Time = 0f, Value = Vector3.One },
                    new Vector3Key { Time = length / 2, Value = new Vector3(2f) },
                    new Vector3Key { Time = length, Value = Vector3.One },
                ],
            },
        ],
        Events = [.. events],
    };

    /// <summary>Idle ⇄ Run on a bool, Idle → Star on a trigger, Run → Jump on an int, Star → Idle at its end.</summary>
    private static AnimatorController Controller() => new()
    {
        Parameters =
        [
            new AnimatorParameter { Name = "HasBall", Type = AnimatorParameterType.Bool },
            new AnimatorParameter { Name = "Star", Type = AnimatorParameterType.Trigger },
            new AnimatorParameter { Name = "State", Type = AnimatorParameterType.Int },
            new AnimatorParameter { Name = "Fill", Type = AnimatorParameterType.Float },
        ],
        Clips = [Punch("Idel", loop: true), Punch("Run", loop: true), Punch("Star", 0.5f), Punch("Jump")],
        Layers =
        [
            new AnimatorLayer
            {
                DefaultState = "Idle",
                States =
                [
                    new AnimatorState
                    {
                        // State names and clip names are separate keys: the state Idle plays the
                        // clip called Idel. Transitions and Play use the state name,
                        // CurrentClipName the clip name.
                        Name = "Idle", Clip = "Idel",
                        Transitions =
                        [
                            new AnimatorTransition { To = "Run", Conditions = [new AnimatorCondition { Parameter = "HasBall", Mode = AnimatorConditionMode.If }] },
                            new AnimatorTransition { To = "Star", Conditions = [new AnimatorCondition { Parameter = "Star" }] },
                        ],
                    },
                    new AnimatorState
                    {
                        Name = "Run", Clip = "Run",
                        Transitions =
                        [
                            new AnimatorTransition { To = "Idle", Conditions = [new AnimatorCondition { Parameter = "HasBall", Mode = AnimatorConditionMode.IfNot }] },
                            new AnimatorTransition { To = "Jump", Conditions = [new AnimatorCondition { Parameter = "State", Mode = AnimatorConditionMode.Equals, Threshold = 3 }] },
                        ],
                    },
                    new AnimatorState { Name = "Star", Clip = "Star", Transitions = [new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1f }] },
                    new AnimatorState { Name = "Jump", Clip = "Jump", Speed = 2f },
                ],
                AnyStateTransitions =
                [
                    new AnimatorTransition { To = "Jump", Conditions = [new AnimatorCondition { Parameter = "Fill", Mode = AnimatorConditionMode.Greater, Threshold = 0.5f }] },
                ],
            },
        ],
    };

    private Animator NewAnimator(out GameObject go)
    {
        go = new GameObject("anim");
        // The object stays inactive until the controller is assigned, so the Animator comes alive
        // with it in place and enters the default state.
        go.SetActive(false);
        var a = go.AddComponent<Animator>();
        a.Controller = Controller();
        go.SetActive(true);
        return a;
    }

    /// <summary>
    /// Guards the shared fixture: a mistyped state, clip or parameter shows up here instead of as
    /// puzzling failures in other tests.
    /// </summary>
    [Fact]
    public void Controller_used_by_these_tests_is_valid() => Assert.Empty(Controller().Validate());

    /// <summary>
    /// State is tested by Run's transition alone, so setting it to 3 in Idle does nothing. Greater
    /// is strict: 0.6 passes the 0.5 threshold, 0.5 itself does not.
    /// </summary>
    public static TheoryData<string, string> TransitionCases => new()
    {
        { "nothing set", "Idle" },
        { "bool on", "Run" },
        { "bool on then off", "Idle" },
        { "trigger", "Star" },
        { "trigger then clip ends", "Idle" },
        { "int equals in Run", "Jump" },
        { "int equals in Idle", "Idle" },
        { "float above threshold from any state", "Jump" },
        { "float at threshold", "Idle" },
    };

    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void Transitions_follow_their_conditions(string scenario, string expectedState)
    {
        // Scenarios that need two transitions run a frame in between, so that the first state is
        // entered before the next condition is set. "nothing set" has no case on purpose: the
        // animator should stay where it began.
        var a = NewAnimator(out _);
        switch (scenario)
        {
            case "bool on": a.SetBool("HasBall", true); break;
            case "bool on then off": a.SetBool("HasBall", true); _rt.Frame(0.02f); a.SetBool("HasBall", false); break;
            case "trigger": a.SetTrigger("Star"); break;
            // One frame enters Star; 30 more make 0.6 s, past the end of its 0.5 s clip, where the
            // exit time of 1 lets it return to Idle.
            case "trigger then clip ends": a.SetTrigger("Star"); _rt.Frame(0.02f); _rt.RunFrames(30, 0.02f); break;
            case "int equals in Run": a.SetBool("HasBall", true); _rt.Frame(0.02f); a.SetInteger("State", 3); break;
            case "int equals in Idle": a.SetInteger("State", 3); break;
            case "float above threshold from any state": a.SetFloat("Fill", 0.6f); break;
            case "float at threshold": a.SetFloat("Fill", 0.5f); break;
        }
        // Setting a parameter does not change the state by itself; conditions are tested when a
        // frame runs.
        _rt.Frame(0.02f);
        Assert.Equal(expectedState, a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires()
    {
        var a = NewAnimator(out _);
        a.SetTrigger("Star");
        // The trigger stays set until a frame takes the transition that tests it.
        Assert.True(a.IsTriggerSet("Star"));
        _rt.Frame(0.02f);
        Assert.False(a.IsTriggerSet("Star"));
        _rt.RunFrames(30, 0.02f); // back to Idle at the end of Star, no second Star
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Trigger_nothing_tests_stays_set()
    {
        var a = NewAnimator(out _);
        a.SetBool("HasBall", true);
        _rt.Frame(0.02f);
        a.SetTrigger("Star"); // Run has no transition on Star
        _rt.RunFrames(5, 0.02f);
        Assert.True(a.IsTriggerSet("Star"));
        a.SetBool("HasBall", false);
        // Two frames leave room for two transitions: Run to Idle because the bool is off, then
        // Idle to Star on the trigger that was still waiting.
        _rt.RunFrames(2, 0.02f);
        Assert.Equal("Star", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Play_at_a_normalised_time_shows_that_pose_at_once_and_reports_the_clip()
    {
        var a = NewAnimator(out var go);
        a.Play("Jump", 0, 0.5f);
        // No frame has run since Play, so the pose must be applied inside the call. Halfway
        // through the clip is the peak, a scale of 2.
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Jump", info.Name);
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        Assert.Equal("Jump", a.CurrentClipName(0));
        Assert.Equal("Jump", a.GetCurrentAnimatorClipInfo(0)[0].Clip.Name);
    }

    [Fact]
    public void Speed_multiplies_the_states_own_speed()
    {
        var a = NewAnimator(out _);
        a.Speed = 1.5f;
        a.Play("Jump", 0, 0f); // state speed 2
        _rt.RunFrames(5, 0.02f);
        // Five frames make 0.1 s; times 1.5 for the animator and 2 for the state gives 0.3 of the
        // one-second clip.
        Assert.Equal(0.1f * 1.5f * 2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Play_without_a_time_continues_the_state_already_playing()
    {
        var a = NewAnimator(out _);
        _rt.RunFrames(10, 0.02f);
        // Without a time argument, playing the current state leaves its position at 10 × 0.02 =
        // 0.2 s; an explicit 0 below rewinds it.
        a.Play("Idle");
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        a.Play("Idle", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    public static TheoryData<string, string[]> EventCases => new()
    {
        { "no argument", ["end"] },
        { "int argument", ["id 7"] },
        { "string argument", ["msg shown"] },
        { "private method", ["tick"] },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Clip_end_event_calls_the_named_method_on_the_objects_behaviours(string scenario, string[] expected)
    {
        // None of these events sets a time, and such an event fires at the end of the clip. The
        // argument reaches the method through its int or string parameter.
        var ev = scenario switch
        {
            "no argument" => new AnimationEventData { Function = "OnAnimFinished" },
            "int argument" => new AnimationEventData { Function = "OnAnimFinishedMsgid", Int = 7 },
            "string argument" => new AnimationEventData { Function = "OnAnimFinishedMsg", String = "shown" },
            _ => new AnimationEventData { Function = "Tick" },
        };
        var go = new GameObject("fx");
        // The receiver and the clip are put in place while the object is inactive, because
        // activating it starts playback automatically.
        go.SetActive(false);
        var receiver = go.AddComponent<Receiver>();
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = Punch("CashFly", 0.2f, events: ev);
        go.SetActive(true);
        // Five frames reach 0.1 s, half of the 0.2 s clip, so nothing may have fired yet. Ten more
        // pass the end, and the event must fire once.
        _rt.RunFrames(5, 0.02f);
        Assert.Empty(receiver.Calls);
        _rt.RunFrames(10, 0.02f);
        Assert.Equal(expected, receiver.Calls);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Looping_clip_fires_its_event_every_round_even_in_one_long_step()
    {
        var go = new GameObject("loop");
        go.SetActive(false);
        var receiver = go.AddComponent<Receiver>();
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = Punch("Spin", 0.1f, loop: true, new AnimationEventData { Function = "OnAnimFinished" });
        go.SetActive(true);
        // One step of 0.35 s passes the ends at 0.1, 0.2 and 0.3 s, so three events are due.
        // Firing once per step would lose two.
        player.Step(0.35f);
        Assert.Equal(3, receiver.Calls.Count);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Event_receiver_that_destroys_its_object_ends_playback_cleanly()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        go.AddComponent<SelfDestroyer>();
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = Punch("CashFly", 0.1f, events: new AnimationEventData { Function = "OnAnimEnd" });
        go.SetActive(true);
        // The 0.1 s clip ends partway through these frames, and the rest run after the object has
        // gone. An exception from the player would fail the test.
        _rt.RunFrames(10, 0.02f);
        Assert.False(go.IsLive);
    }

    private sealed class SelfDestroyer : Platform.Behaviour
    {
        /// <summary>
        /// Destroys the object immediately, while the player is still in the middle of firing its
        /// event.
        /// </summary>
        public void OnAnimEnd() => GameObject.DestroyImmediate(GameObject);
    }

    [Fact]
    public void Setting_time_then_play_sample_stop_poses_without_running()
    {
        var go = new GameObject("coin");
        var player = go.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.Clip = Punch("Bump");
        // The indexer gives the playback state of a clip by name. The time is set before Play,
        // which must start from there instead of rewinding.
        player["Bump"]!.NormalizedTime = 0.25f;
        player.Play();
        // Sample writes the pose for the current time without waiting for a frame. Stop then
        // rewinds the time to 0 but leaves the pose, so the scale stays at 1.5.
        player.Sample();
        player.Stop();
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player["Bump"]!.Time);
        _rt.RunFrames(10, 0.02f);
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
    }

    [Fact]
    public void Once_clip_stops_at_its_end_pose_and_plays_again_from_the_start()
    {
        var go = new GameObject("coin");
        var player = go.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.Clip = Punch("Bump", 0.2f);
        Assert.True(player.Play("Bump"));
        _rt.RunFrames(6, 0.02f);
        // Six frames make 0.12 s, 0.02 s past the peak of a 0.1 s fall: 2 - 0.02 / 0.1 = 1.8.
        Assert.Equal(new Vector3(1.8f), go.Transform.LocalScale, new Vec3Close());
        _rt.RunFrames(10, 0.02f);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // An unknown clip name returns false and does not throw.
        Assert.False(player.Play("Missing"));
        player.Play();
        // Five frames from the start reach 0.1 s, the peak. Continuing from the old end would show
        // a scale of 1 instead.
        _rt.RunFrames(5, 0.02f);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale, new Vec3Close());
    }

    /// <summary>
    /// Frame times are summed in floating point, so poses reached through frames are compared with
    /// a small tolerance.
    /// </summary>
    private sealed class Vec3Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so one hash for all is what keeps
        /// it consistent with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Tint : Component, IColorTarget, IAlphaTarget
    {
        public Color Color { get; set; } = Color.White;
        /// <summary>
        /// Alpha is a view onto Color, so colour and fade tracks write the same value and their
        /// order decides which alpha remains.
        /// </summary>
        public float Alpha { get => Color.A; set => Color = Color with { A = value }; }
    }

    [Fact]
    public void Tracks_drive_children_by_path_and_every_property_kind()
    {
        // Track paths are relative to the player's object: "Panel/Icon" starts below the root and
        // does not include its name.
        var root = new GameObject("root");
        var child = new GameObject("Panel");
        child.Transform.SetParent(root.Transform, false);
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(child.Transform, false);
        var tint = icon.AddComponent<Tint>();
        var clip = new AnimationClip
        {
            Name = "Show",
            Length = 1f,
            Tracks =
            [
                new SlideTrack { Path = "Panel", Keys = [new() { Time = 0, Value = new Vector3(0, -100, 0), Ease = Ease.OutQuad }, new() { Time = 1, Value = Vector3.Zero }] },
                new RotateTrack { Path = "Panel", Keys = [new() { Time = 0, Value = Vector3.Zero }, new() { Time = 1, Value = new Vector3(0, 0, 90) }] },
                new ColorTrack { Path = "Panel/Icon", Keys = [new() { Time = 0, Value = Color.Red }, new() { Time = 1, Value = Color.Blue }] },
                new FadeTrack { Path = "Panel/Icon", Keys = [new() { Time = 0, Value = 0 }, new() { Time = 1, Value = 1 }] },
                new ActiveTrack { Path = "Panel/Icon", Keys = [new() { Time = 0, Value = false }, new() { Time = 0.5f, Value = true }] },
            ],
        };
        var player = root.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.Clip = clip;
        player["Show"]!.NormalizedTime = 0.25f;
        player.Play(); player.Sample(); player.Stop();
        // Active keys hold their value until the next key, so at 0.25 the icon is still off.
        Assert.False(icon.ActiveSelf);
        player["Show"]!.NormalizedTime = 0.5f;
        player.Play(); player.Sample(); player.Stop();
        // The ease of the first key shapes the span that follows it. OutQuad at half time gives 1
        // - 0.5² = 0.75, so Y is -25, not the -50 of a straight line.
        Assert.Equal(-100f + 100f * 0.75f, child.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, child.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, tint.Color.R, 3);
        Assert.Equal(0.5f, tint.Color.B, 3);
        Assert.Equal(0.5f, tint.Color.A, 3); // the fade track runs after the colour track
        // The key at 0.5 already applies at exactly 0.5.
        Assert.True(icon.ActiveSelf);
    }

    [Fact]
    public void Disabled_animator_does_not_advance_and_restarts_from_its_default_state()
    {
        var a = NewAnimator(out _);
        a.SetBool("HasBall", true);
        _rt.Frame(0.02f);
        Assert.Equal("Run", a.GetCurrentAnimatorStateInfo(0).Name);
        a.Enabled = false;
        _rt.RunFrames(5, 0.02f);
        // Enabling resets the state and the parameters at once; no frame runs before the checks.
        // Callers must set parameters again after switching an animator back on.
        a.Enabled = true;
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(a.GetBool("HasBall"));
    }

    /// <summary>
    /// Ten frames of 0.02 s are 0.2 of the one-second clips used here. At time scale zero, players
    /// that follow game time stay at 0.
    /// </summary>
    public static TheoryData<bool, float> TimeScaleZeroCases => new() { { false, 0f }, { true, 0.2f } };

    [Theory]
    [MemberData(nameof(TimeScaleZeroCases))]
    public void At_time_scale_zero_only_real_time_players_advance(bool ignoreTimeScale, float expectedNormalized)
    {
        var a = NewAnimator(out var go);
        a.IgnoreTimeScale = ignoreTimeScale;
        var player = go.AddComponent<ClipPlayer>();
        player.IgnoreTimeScale = ignoreTimeScale;
        player.Clips.Add(Punch("Bump"));
        player.Play("Bump");
        _rt.Time.TimeScale = 0f;
        _rt.RunFrames(10, 0.02f);
        Assert.Equal(expectedNormalized, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(expectedNormalized, player["Bump"]!.NormalizedTime, 3);
    }

    [Fact]
    public void Layers_run_side_by_side_and_a_later_layer_wins_on_a_shared_property()
    {
        // Adds a second layer to the shared controller. It names no default state, so it starts in
        // its first one, Empty, which has no clip and leaves the pose to the base layer.
        var controller = Controller() with
        {
            Layers =
            [
                .. Controller().Layers,
                new AnimatorLayer
                {
                    Name = "Overlay",
                    States = [new AnimatorState { Name = "Empty" }, new AnimatorState { Name = "Pop", Clip = "Jump" }],
                    AnyStateTransitions = [new AnimatorTransition { To = "Pop", Conditions = [new AnimatorCondition { Parameter = "Star" }] }],
                },
            ],
        };
        Assert.Empty(controller.Validate());
        var go = new GameObject("two");
        go.SetActive(false);
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        go.SetActive(true);
        a.SetTrigger("Star"); // the base layer's transition consumes it first
        _rt.Frame(0.02f);
        Assert.Equal("Star", a.GetCurrentAnimatorStateInfo(0).Name);
        // Triggers are shared between layers, so once the base layer has taken Star the overlay no
        // longer sees it.
        Assert.Equal("Empty", a.GetCurrentAnimatorStateInfo(1).Name);
        a.Play("Pop", 1, 0.25f);
        Assert.Equal("Jump", a.CurrentClipName(1));
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
        // Pop plays the Jump clip at normal speed: the factor of 2 belongs to the Jump state, not
        // to the clip.
        _rt.Frame(0.02f);
        // Both layers scale the root; the overlay is applied last: its clip at 0.27 s of 1 s rises to 1 + 0.27 × 2.
        Assert.Equal(new Vector3(1.54f), go.Transform.LocalScale, new Vec3Close());
        Assert.Equal(2, a.LayerCount);
    }

    [Fact]
    public void Replacing_the_controller_while_running_starts_the_new_one_from_its_defaults()
    {
        var a = NewAnimator(out _);
        a.SetBool("HasBall", true);
        _rt.Frame(0.02f);
        // The new controller has the same states and parameters, so a difference in the result can
        // come just from the restart: the default state is entered and HasBall is cleared.
        a.Controller = Controller() with { Layers = [Controller().Layers[0] with { DefaultState = "Jump" }] };
        _rt.Frame(0.02f);
        Assert.Equal("Jump", a.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(a.GetBool("HasBall"));
    }

    [Fact]
    public void Unknown_state_or_parameter_is_logged_and_changes_nothing()
    {
        var sink = new MemoryLogSink();
        // The log is shared by the process, so the sink is removed in the finally block even when
        // an assertion fails.
        Log.AddSink(sink);
        try
        {
            var a = NewAnimator(out _);
            a.Play("Nope", 0, 0f);
            a.SetBool("Nope", true);
            // The types must match: an int is not converted for a Bool parameter, and the old
            // value stays.
            a.SetInteger("HasBall", 3); // wrong type
            Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).Name);
            Assert.False(a.GetBool("HasBall"));
            Assert.True(sink.Contains("state 'Nope' could not be found"));
            Assert.True(sink.Contains("parameter 'Nope' does not exist"));
            Assert.True(sink.Contains("parameter 'HasBall' is a Bool"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Controller_round_trips_through_json_with_typed_tracks()
    {
        // The "type" field selects the track class. A scale may be one number for all three axes
        // or an array, and a slide position may leave out Z. Enums are written by name.
        const string json = """
        {
          "Parameters": [ { "Name": "Get", "Type": "Trigger" } ],
          "Clips": [ {
            "Name": "Get", "Length": 0.5,
            "Tracks": [
              { "type": "scale", "Keys": [ { "Time": 0, "Value": 1 }, { "Time": 0.25, "Value": [1.2, 1.2, 1], "Ease": "OutBack" } ] },
              { "type": "color", "Path": "Img", "Keys": [ { "Time": 0, "Value": "#FF000080" } ] },
              { "type": "slide", "Space": "Anchored", "Keys": [ { "Time": 0, "Value": [0, 10] } ] }
            ],
            "Events": [ { "Function": "OnAnimFinishedMsgid", "Int": 3 } ]
          } ],
          "Layers": [ { "DefaultState": "Idle", "States": [ { "Name": "Idle" }, { "Name": "Get", "Clip": "Get" } ],
                        "AnyStateTransitions": [ { "To": "Get", "Conditions": [ { "Parameter": "Get" } ] } ] } ]
        }
        """;
        var c = JsonSerializer.Deserialize<AnimatorController>(json)!;
        Assert.Empty(c.Validate());
        var clip = c.Clips[0];
        var scale = Assert.IsType<ScaleTrack>(clip.Tracks[0]);
        Assert.Equal(Vector3.One, scale.Keys[0].Value);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), scale.Keys[1].Value);
        Assert.Equal(Ease.OutBack, scale.Keys[1].Ease);
        var color = Assert.IsType<ColorTrack>(clip.Tracks[1]);
        // The last two hex digits are alpha: 80 is 128 of 255.
        Assert.Equal(128 / 255f, color.Keys[0].Value.A, 4);
        Assert.Equal(SlideSpace.Anchored, Assert.IsType<SlideTrack>(clip.Tracks[2]).Space);
        Assert.Equal(3, clip.Events[0].Int);
        // Writing must emit the "type" field again, or the tracks could not be read back as their
        // own classes.
        var again = JsonSerializer.Deserialize<AnimatorController>(JsonSerializer.Serialize(c))!;
        Assert.IsType<ColorTrack>(again.Clips[0].Tracks[1]);
        Assert.Equal(color.Keys[0].Value, ((ColorTrack)again.Clips[0].Tracks[1]).Keys[0].Value);
    }

    public static TheoryData<string, string> ValidationCases => new()
    {
        { "unknown clip", "plays unknown clip 'Nope'" },
        { "unknown target state", "goes to unknown state 'Nowhere'" },
        { "unknown parameter", "tests unknown parameter 'Ghost'" },
        { "wrong mode for type", "tests Bool parameter 'B' with Greater" },
        { "unsorted keys", "key 1 at 0.1 s comes before key 0 at 0.5 s" },
        { "transition that can never wait", "has neither conditions nor an exit time" },
    };

    [Theory]
    [MemberData(nameof(ValidationCases))]
    public void Validation_names_the_broken_part(string scenario, string expected)
    {
        // Starts from a valid clip, state and parameter; each scenario then breaks one part, so
        // the expected message can be traced to it.
        var clip = new AnimationClip { Name = "C", Tracks = [new FadeTrack { Keys = [new() { Time = 0 }] }] };
        if (scenario == "unsorted keys")
            clip = clip with { Tracks = [new FadeTrack { Keys = [new() { Time = 0.5f }, new() { Time = 0.1f }] }] };
        var state = new AnimatorState { Name = "S", Clip = scenario == "unknown clip" ? "Nope" : "C" };
        // Scenarios that break the clip or the state need no transition and fall through to null.
        var t = scenario switch
        {
            "unknown target state" => new AnimatorTransition { To = "Nowhere", HasExitTime = true },
            "unknown parameter" => new AnimatorTransition { To = "S", Conditions = [new() { Parameter = "Ghost" }] },
            "wrong mode for type" => new AnimatorTransition { To = "S", Conditions = [new() { Parameter = "B", Mode = AnimatorConditionMode.Greater }] },
            "transition that can never wait" => new AnimatorTransition { To = "S" },
            _ => null,
        };
        if (t is not null) state = state with { Transitions = [t] };
        var c = new AnimatorController
        {
            Parameters = [new AnimatorParameter { Name = "B", Type = AnimatorParameterType.Bool }],
            Clips = [clip],
            Layers = [new AnimatorLayer { States = [state] }],
        };
        var errors = c.Validate();
        // Looks for a fragment among all the messages, so a broken part may cause further errors
        // without failing the test.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }
}

/*
 * Runs the headless host on a data folder of its own and checks what a session leaves behind:
 * input recordings, the preference store and the analytics journal. The callback given to Run is
 * called during the frames and is the only view into a live session, so tests copy what they need
 * into locals there and assert after Run returns. Files are read back after the run, when the host
 * has closed them. The last test needs no run and checks how a bad input file is refused.
 */
using Gatefall.Desktop.Host;
using Gatefall.Desktop.Render;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;
using PInput = Gatefall.Platform.Input.Input;

namespace Gatefall.Tests.Behaviour;

/// <summary>What both hosts wire around a run: the data folder, the store, analytics, input recording and replay.</summary>
public sealed class HostSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-session-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A record struct compares by value, so two lists of samples can be compared directly. Keys
    /// are joined into one string because a collection held here would compare by reference.
    /// </summary>
    private readonly record struct Sample(float X, float Y, int Buttons, float ScrollY, string Keys);

    /// <summary>
    /// The held keys are sorted, so the text does not depend on the order in which the input state
    /// lists them.
    /// </summary>
    private static Sample Now()
    {
        var s = PInput.Current;
        return new Sample(s.Position.X, s.Position.Y, s.ButtonsHeld, s.Scroll.Y, string.Join(",", s.KeysHeld.Order()));
    }

    private List<Sample> RunAndSample(HostSettings settings)
    {
        var samples = new List<Sample>();
        Assert.Equal(0, new HeadlessHost().Run(settings, (_, _) => samples.Add(Now())));
        return samples;
    }

    [Fact]
    public void A_recorded_session_replays_the_same_pointer_and_key_samples_frame_by_frame()
    {
        // Events on the first frame, in the same frame, and right at the end are where an off-by-one shows.
        var script = new InputScript();
        script.Events.Add(InputEvent.Press(1, 100, 200));
        script.Events.Add(InputEvent.Release(1, 100, 200));
        script.Drag(5, (270, 480), (400, 300), 12);
        script.Events.Add(InputEvent.KeyDown(20, KeyCode.R));
        script.Events.Add(InputEvent.Scroll(21, 2f));
        script.Events.Add(InputEvent.KeyUp(23, KeyCode.R));
        script.Click(26, 50, 60, holdFrames: 3);
        script.Events.Add(InputEvent.Press(39, 10, 10));
        var file = Path.Combine(_dir, "rec", "session.json");
        // The "rec" folder does not exist yet, so the host has to create it before writing the
        // recording.
        var first = RunAndSample(new HostSettings { Scene = DemoScene.Name, Frames = 40, DataDir = _dir, Input = script, RecordPath = file });

        Assert.True(File.Exists(file));
        // The replay takes its input from the saved file and not from the script in memory, so
        // saving and loading are both covered.
        var replay = RunAndSample(new HostSettings { Scene = DemoScene.Name, Frames = 40, DataDir = _dir, Input = InputScript.Load(file) });

        Assert.Equal(first, replay);
        // The run really was driven by the script, so the comparison is not of two idle pointers.
        Assert.Contains(first, s => s.Buttons == 1 && s.X == 400 && s.Y == 300);
        Assert.Contains(first, s => s.Keys == "R");
    }

    [Fact]
    public void A_recording_names_the_frame_and_kind_of_every_event_so_it_reads_in_a_text_editor()
    {
        var script = new InputScript();
        // Frame 0 and position 0 are default values, which a writer that skips defaults would
        // drop. The checks below therefore ask that the properties be present.
        script.Events.Add(InputEvent.Press(0, 0, 0));
        script.Events.Add(InputEvent.Release(4, 0, 0));
        var file = Path.Combine(_dir, "press.json");
        Assert.Equal(0, new HeadlessHost().Run(new HostSettings { Scene = DemoScene.Name, Frames = 6, DataDir = _dir, Input = script, RecordPath = file }));

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var events = doc.RootElement.GetProperty("events").EnumerateArray().ToList();
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "Press");
        Assert.All(events, e =>
        {
            Assert.True(e.TryGetProperty("frame", out _), e.ToString());
            Assert.True(e.TryGetProperty("kind", out _), e.ToString());
        });
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_and_says_where()
    {
        // A plain file stands where the recording needs a folder, so the write fails whatever
        // permissions the user has.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var err = Console.Error;
        var captured = new StringWriter();
        try
        {
            // Console.Error is shared by the whole process, so the finally block puts it back even
            // when the assertion throws.
            Console.SetError(captured);
            int code = new HeadlessHost().Run(new HostSettings { Scene = DemoScene.Name, Frames = 3, DataDir = _dir, RecordPath = Path.Combine(blocker, "rec.json") });
            Assert.Equal(1, code);
        }
        finally { Console.SetError(err); }
        Assert.Contains("rec.json", captured.ToString());
    }

    [Fact]
    public void The_game_runs_on_the_store_of_the_data_folder_starts_at_the_asked_level_without_moving_progress_and_closes_the_store_at_the_end()
    {
        int shown = 0;
        IPreferenceStore? during = null;
        string? folder = null;
        Assert.Equal(0, new HeadlessHost().Run(new HostSettings { Frames = 30, DataDir = _dir, Level = 2 }, (_, session) =>
        {
            // Zero stands for frames in which there is no GamePlay instance; the value from the
            // last frame is the one that stays.
            shown = GamePlay.Instance?.CurrentLevel ?? 0;
            during = Preferences.Store;
            folder = session.DataFolder;
        }));

        Assert.Equal(2, shown);
        Assert.Equal(Path.GetFullPath(_dir), folder);
        Assert.IsType<SqlitePreferenceStore>(during);
        Assert.Null(Platform.Runtime.Current); // the run's runtime, and the store installed on it, are gone
        Assert.True(File.Exists(Path.Combine(_dir, DataFolder.PreferencesFileName)));
        Assert.True(File.Exists(Path.Combine(_dir, AnalyticsJournal.FileName)));
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName));
        // The run showed level 2 but the saved level is still 1. The fallback is 0, so reading 1
        // also proves that the value was written.
        Assert.Equal(1, store.GetInt(AttrName.LevelNum, 0));
    }

    [Fact]
    public void Minimising_commits_the_analytics_queue_at_once()
    {
        // Starting at -1 makes both assertions fail if the third frame never comes.
        long pending = -1, committed = -1;
        int frame = 0;
        Assert.Equal(0, new HeadlessHost().Run(new HostSettings { Scene = DemoScene.Name, Frames = 5, DataDir = _dir }, (_, session) =>
        {
            if (++frame != 3) return;
            AnalyticsSdk.Shared.AddDesignEvent("host:pause-test");
            // The event is queued first so that there is something to commit. The counters are
            // read straight after pausing, before another frame could do the commit instead.
            session.UpdatePaused(true);
            pending = AnalyticsSetup.Journal!.Pending;
            committed = AnalyticsSetup.Journal.Committed;
        }));
        Assert.Equal(0, pending);
        Assert.True(committed >= 1);
    }

    /// <summary>
    /// Rows pair a file's content with a fragment of the expected error. In the last one the events
    /// go from frame 5 back to frame 2, so the order is wrong.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "missing", "does not exist" },
        { "{ not json", "not valid JSON" },
        { "{\"version\":7,\"events\":[]}", "version 7" },
        { "{\"version\":1,\"events\":[{\"frame\":5,\"kind\":\"Press\"},{\"frame\":2,\"kind\":\"Release\"}]}", "comes before" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_input_file_is_refused_with_its_name_and_the_problem(string content, string problem)
    {
        var file = Path.Combine(_dir, "input.json");
        // "missing" is a marker and not content: no file is written, which leads to the "does not
        // exist" error.
        if (content != "missing") File.WriteAllText(file, content);
        Assert.False(HostSettings.TryLoadInput(file, out var script, out var error));
        Assert.Null(script);
        Assert.Contains(file, error);
        Assert.Contains(problem, error);
    }
}

/*
 * Tests how command-line text becomes host settings, and how the headless host runs the demo scene
 * with them. The parsing tests never start a host. The others pass Run a callback that is called
 * once a frame with the runtime; it copies what it sees into captured locals, which are asserted
 * after Run has returned its exit code. Each test instance has its own temporary data folder,
 * deleted on Dispose.
 */
using Gatefall.Desktop.Host;
using Gatefall.Desktop.Render;
using Gatefall.Platform;
using Gatefall.Platform.Particles;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class WindowHostTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gatefall-host-").FullName;

    public void Dispose()
    {
        // A file still held open should not turn a passed test into a failed one, so the folder is
        // then left behind.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Spaces around the text and a capital X are accepted, while a missing, extra, zero, negative
    /// or huge part is refused. The zeros in refused rows are fillers that the test does not
    /// compare.
    /// </summary>
    public static TheoryData<string, bool, int, int> Sizes => new()
    {
        { "540x960", true, 540, 960 },
        { " 1080X1920 ", true, 1080, 1920 },
        { "0x960", false, 0, 0 },
        { "540", false, 0, 0 },
        { "-5x10", false, 0, 0 },
        { "540x960x2", false, 0, 0 },
        { "99999x10", false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Window_sizes_parse_as_width_by_height(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, HostSettings.TryParseSize(text, out int pw, out int ph));
        if (ok) Assert.Equal((w, h), (pw, ph));
    }

    /// <summary>
    /// The smallest window is 360x640, so 359 and 639 each miss by one pixel. 1280x600 shows that a
    /// generous width does not make up for a short height.
    /// </summary>
    [Theory]
    [InlineData("100x100", false)]
    [InlineData("359x640", false)]
    [InlineData("360x639", false)]
    [InlineData("1280x600", false)]
    [InlineData("360x640", true)]
    [InlineData("1280x720", true)]
    public void The_command_line_refuses_a_window_smaller_than_the_smallest_legible_one(string size, bool ok)
    {
        var root = GameLauncher.Install(Gatefall.Desktop.Cli.CommandLineApp.Build());
        var parse = root.Parse(["--size", size]);
        // The parser itself accepts any of these sizes; the refusal comes later, from
        // TryReadSettings, with its own error text.
        Assert.Empty(parse.Errors);
        Assert.Equal(ok, GameLauncher.TryReadSettings(parse, null, out var settings, out var error));
        if (ok)
        {
            Assert.Equal(size, $"{settings.Width}x{settings.Height}");
            return;
        }
        Assert.Contains("--size", error);
        Assert.Contains($"smallest window, {HostSettings.MinWidth}x{HostSettings.MinHeight}", error);
    }

    /// <summary>
    /// Plain http passes only for the loopback address here, and a bare word without a scheme is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("https://liveops.example.com", true)]
    [InlineData("http://127.0.0.1:5180", true)]
    [InlineData("http://liveops.example.com", false)]
    [InlineData("liveops", false)]
    public void The_command_line_takes_a_live_ops_server_only_over_https_or_to_this_machine(string address, bool ok)
    {
        var root = GameLauncher.Install(Gatefall.Desktop.Cli.CommandLineApp.Build());
        var parse = root.Parse(["--live-ops", address]);
        Assert.Empty(parse.Errors);
        Assert.Equal(ok, GameLauncher.TryReadSettings(parse, null, out var settings, out var error));
        if (ok) Assert.Equal(address, settings.LiveOps);
        else Assert.StartsWith("--live-ops: The live-ops server address", error);
    }

    [Theory]
    [InlineData("de", true)]
    [InlineData("BR", true)]
    [InlineData("deu", false)]
    [InlineData("d", false)]
    [InlineData("d1", false)]
    public void The_country_option_takes_a_two_letter_code(string code, bool ok)
    {
        var root = GameLauncher.Install(Gatefall.Desktop.Cli.CommandLineApp.Build());
        var parse = root.Parse(["--country", code]);

        // Unlike the size and server options, a bad country is refused by the parser itself, so
        // the settings are read only for a good code.
        Assert.Equal(ok, parse.Errors.Count == 0);
        if (!ok) Assert.Contains("--country", parse.Errors[0].Message);
        else
        {
            Assert.True(GameLauncher.TryReadSettings(parse, null, out var settings, out _));
            // The code is kept as typed: BR stays in capitals and de in small letters.
            Assert.Equal(code, settings.Country);
        }
    }

    [Fact]
    public void Headless_host_runs_the_demo_for_the_frames_asked()
    {
        int frames = 0;
        float lastZ = 0f;
        int sparks = 0;
        var code = new HeadlessHost().Run(new HostSettings { Frames = 90, Scene = "Demo", DataDir = _data }, (rt, _) =>
        {
            frames++;
            // Overwritten each frame, so the value left after the run is the angle at the last
            // callback.
            lastZ = rt.Find("Maze")!.Transform.EulerAngles.Z;
            var scene = RenderScene.For(rt);
            sparks = scene.Particles.Count > 0 ? scene.Particles[0].ParticleCount : 0;
        });
        Assert.Equal(0, code);
        Assert.Equal(90, frames);
        // Ninety frames in 1.5 s are 60 a second and turn the maze about 37.5 degrees, so the
        // range allows 7.5 either way.
        Assert.InRange(lastZ, 30f, 45f); // 25 degrees a second for 1.5 s, counter-clockwise
        Assert.True(sparks > 0);
    }

    /// <summary>
    /// The screen is half the reference size, so the button is 280x75 around (270, 100). The second
    /// click lands just inside a corner, the third 20 pixels left of the edge, and the last far
    /// above.
    /// </summary>
    public static TheoryData<float, float, string, bool> DemoClicks => new()
    {
        // The sound button (560x150 reference pixels, centred 760 below the middle) covers x 130..410, y 62..138
        // on a 540x960 screen, y up.
        { 270f, 100f, "Clicks: 1", true },
        { 150f, 130f, "Clicks: 1", true },
        { 110f, 100f, "Tap the button", false },
        { 270f, 700f, "Tap the button", false },
    };

    [Theory]
    [MemberData(nameof(DemoClicks))]
    public void A_click_on_the_demo_button_goes_through_input_and_events_to_the_label_and_a_sound(float x, float y, string label, bool sounded)
    {
        // The press comes at frame 10 and is held for 2, which leaves frames in the 20-frame run
        // for the release to reach the label.
        var script = new Platform.Input.InputScript().Click(10, x, y, holdFrames: 2);
        bool playing = false;
        string text = "";
        var code = new HeadlessHost().Run(new HostSettings { Frames = 20, Scene = DemoScene.Name, DataDir = _data, Input = script }, (rt, _) =>
        {
            var canvas = rt.Find("Demo Canvas")!;
            // Gathered over all frames, because a short sound may have ended by the last one; the
            // label needs only its final text.
            playing |= canvas.GetComponent<Platform.Audio.AudioSource>()!.IsPlaying;
            text = canvas.Transform.Find(DemoScene.ClicksLabelName)!.GetComponent<Platform.UI.Text>()!.text;
        });
        Assert.Equal(0, code);
        Assert.Equal(label, text);
        Assert.Equal(sounded, playing);
    }

    [Fact]
    public void The_demo_balls_stay_in_the_box_through_two_full_turns()
    {
        // Starting at -1 makes the final check for 0 fail if the callback never ran.
        int escaped = -1, balls = 0;
        // At 60 frames a second 1800 frames are 30 s, and 25 degrees a second makes that 750
        // degrees, just over two turns.
        var code = new HeadlessHost().Run(new HostSettings { Frames = 1800, Scene = DemoScene.Name, DataDir = _data }, (rt, _) =>
        {
            var all = rt.Find("Balls")!.Transform.Children.ToList();
            balls = all.Count;
            // The box's inside reaches 1.85 from its centre along an axis, so 2.7 (its corner) bounds every ball inside.
            escaped = Math.Max(escaped, all.Count(b => b.Position.Length() > 2.7f || MathF.Abs(b.Position.Z) > 0.5f));
        });
        Assert.Equal(0, code);
        Assert.Equal(60, balls);
        Assert.Equal(0, escaped);
    }

    [Fact]
    public void Headless_host_stops_when_asked_to_quit()
    {
        var host = new HeadlessHost();
        int frames = 0;
        // No frame count is given, so the request in the fifth callback is what ends the run; no
        // sixth callback may follow, and the exit code is still 0.
        Assert.Equal(0, host.Run(new HostSettings { Scene = DemoScene.Name, DataDir = _data }, (_, _) => { if (++frames == 5) host.RequestQuit(); }));
        Assert.Equal(5, frames);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_not_an_empty_window()
    {
        // Console.Error belongs to the whole process, so the writer is put back even when the
        // assertion fails.
        var err = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            Assert.Equal(1, new HeadlessHost().Run(new HostSettings { Scene = "NoSuchScene", Frames = 1, DataDir = _data }));
        }
        finally { Console.SetError(err); }
    }
}

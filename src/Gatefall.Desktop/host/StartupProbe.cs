using System.Diagnostics;
using System.Globalization;
using Gatefall.Desktop.Render;
using Gatefall.Gameplay;
using Gatefall.Platform;

namespace Gatefall.Desktop.Host;

/// <summary>
/// Start-up measurement for `--exit-after-first-frame` and `--exit-when-playable`: the wall time from the process
/// start to the first drawn frame and to the first frame with a level in play, then asks the host to quit.
/// </summary>
/// <remarks>Main thread; its <see cref="AfterFrame"/> runs after each presented frame and changes nothing in the game.</remarks>
public sealed class StartupProbe
{
    private readonly WindowHost _host;
    private readonly bool _stopAtFirstFrame;
    private readonly DateTime _start = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public StartupProbe(WindowHost host, bool stopAtFirstFrame)
    {
        _host = host;
        _stopAtFirstFrame = stopAtFirstFrame;
    }

    /// <summary>Milliseconds from launch to the end of the first presented frame.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Milliseconds from launch to the end of the first frame with a level in play.</summary>
    public double? PlayableMs { get; private set; }

    /// <summary>Process working set when the probe stopped the run.</summary>
    public long WorkingSetBytes { get; private set; }

    public void AfterFrame(Runtime runtime, SceneRenderer renderer)
    {
        double now = (DateTime.UtcNow - _start).TotalMilliseconds;
        FirstFrameMs ??= now;
        if (PlayableMs is null && GamePlay.Instance is { IsPlaying: true, Level: not null }) PlayableMs = now;
        if (_stopAtFirstFrame || PlayableMs is not null)
        {
            WorkingSetBytes = Environment.WorkingSet;
            _host.RequestQuit();
        }
    }

    public void Report(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"first frame: {FirstFrameMs:F0} ms after launch"));
        if (!_stopAtFirstFrame)
            output.WriteLine(PlayableMs is { } p ? string.Create(c, $"level in play: {p:F0} ms after launch") : "level in play: never (the window closed first)");
        output.WriteLine(string.Create(c, $"working set: {WorkingSetBytes / 1048576.0:F0} MB"));
    }
}

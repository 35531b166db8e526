/*
 * Starts the game through GatefallProcess with one start-up option and a throwaway data directory,
 * then reads the exit code and the printed timing lines. Both options must end with code 0, a
 * first-frame time above zero and a working set. The playable option must also report the level in
 * play, no earlier than the first frame, while the first-frame option must not print that line.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The start-up options open the real window, report their moments and quit on their own.</summary>
public sealed class StartupProbeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-startup-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--exit-after-first-frame", false)]
    [InlineData("--exit-when-playable", true)]
    public void The_option_reports_its_moments_and_ends_the_run(string option, bool waitsForPlay)
    {
        var (code, output) = GatefallProcess.Run(option, "--data-dir", _dir);

        Assert.True(code == 0, output);
        double first = Moment(output, "first frame");
        Assert.True(first > 0, output);
        Assert.Matches(@"working set: \d+ MB", output);
        if (waitsForPlay) Assert.True(Moment(output, "level in play") >= first, output);
        else Assert.DoesNotContain("level in play", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing line fails with the whole output instead of yielding a zero; "first frame: 412 ms
    /// after launch" gives 412.
    /// </summary>
    private static double Moment(string output, string what)
    {
        var m = Regex.Match(output, Regex.Escape(what) + @": (\d+) ms after launch");
        Assert.True(m.Success, $"no '{what}' line in:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

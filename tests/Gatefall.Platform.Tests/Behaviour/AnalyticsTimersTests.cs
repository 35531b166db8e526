/*
 * Checks AnalyticsTimers, which measures named spans in milliseconds on a manual clock. Scripts of
 * timer calls and clock steps run against one timer, and a second test interleaves two. Pausing
 * keeps the time gathered so far, starting again resets it, and Stop returns the total and removes
 * the timer.
 */
using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class AnalyticsTimersTests
{
    // Steps: "start", "stop", "pause", "resume" on the timer "t", or "+N" seconds on the clock.
    public static TheoryData<string, long> Scripts => new()
    {
        { "start +1.25 stop", 1250 },
        { "start +2 pause +10 resume +1 stop", 3000 },
        { "start +2 pause +10 stop", 2000 },
        { "start pause pause +5 resume resume +1 stop", 1000 },
        { "start +3 start +1 stop", 1000 },
        { "stop", 0 },
        { "start +1 stop +5 stop", 0 },
        { "resume +4 start +1 stop", 1000 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Elapsed_milliseconds_leave_paused_spans_out(string script, long lastStop)
    {
        var clock = new ManualClock();
        var timers = new AnalyticsTimers(clock);
        // No script expects -1, so a script that never reached a stop would fail.
        long result = -1;
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "start": timers.Start("t"); break;
                case "stop": result = timers.Stop("t"); break;
                case "pause": timers.Pause("t"); break;
                case "resume": timers.Resume("t"); break;
                // Drops the plus sign; the invariant culture keeps "1.25" independent of the
                // machine's locale.
                default: clock.Advance(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(lastStop, result);
        Assert.False(timers.Exists("t"));
    }

    [Fact]
    public void Timers_of_different_names_run_independently()
    {
        var clock = new ManualClock();
        var timers = new AnalyticsTimers(clock);
        timers.Start("a");
        clock.Advance(1);
        timers.Start("b");
        timers.Pause("a");
        clock.Advance(2);
        Assert.Equal(2000, timers.Stop("b"));
        // "a" was paused after one second, so the later two seconds do not count.
        Assert.Equal(1000, timers.Stop("a"));
    }
}

using System.Globalization;
using Gatefall.Gameplay;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// The speed line `play --headless` prints on the error stream after each run: the game time the levels were in play
/// against the wall time it took (the factor), how much of that the physics steps took, the processor time of the
/// whole process over the same span, and the run's wall time with its loading and the time since the process started.
/// </summary>
/// <remarks>The processor time counts every thread of the process (the compiler's background threads too); against
/// the wall time it tells a loaded machine's waits apart from the work, for a run alone in its process.</remarks>
internal static class PlaySpeed
{
    public static string Line(IReadOnlyList<LevelRunResult> results, int run, int runs, TimeSpan sinceProcessStart)
    {
        double playSeconds = results.Sum(r => r.PlaySeconds), physicsMs = results.Sum(r => r.PlayPhysicsMs);
        long playMs = Math.Max(1, results.Sum(r => r.PlayWallMs)), cpuMs = results.Sum(r => r.PlayCpuMs), wallMs = results[^1].WallMs;
        string which = runs > 1 ? string.Create(CultureInfo.InvariantCulture, $" (run {run} of {runs})") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"speed{which}: {playSeconds:F1} s of level play in {playMs} ms: {playSeconds * 1000 / playMs:F0}x real time; physics steps {physicsMs:F0} ms of it, "
            + $"{cpuMs} ms of processor time on all threads ({wallMs} ms for the whole run, loading included; {sinceProcessStart.TotalMilliseconds:F0} ms since the process started)");
    }
}

using System.Diagnostics;
using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Jitter2;
using JWorld = Jitter2.World;

namespace Gatefall.Desktop.Bench;

public sealed partial class PhysicsBenchmark
{
    /// <summary>Settings that would change trajectories, tried on raw Jitter2 only to size them before anyone
    /// plans such a change; the seam keeps the game's settings, so the ratio column means nothing in such a run.</summary>
    [Flags]
    private enum WhatIf
    {
        None = 0,
        /// <summary>Bodies at rest for a second go to sleep (Jitter2's default), woken by contact with moving ones.</summary>
        Sleep = 1,
        /// <summary>Contacts without Jitter2's extra points between touching flat faces.</summary>
        NoAux = 2,
        /// <summary>Jitter2's regular solver: faster, but results differ from run to run.</summary>
        Regular = 4,
        /// <summary>The maze stops turning after the warm-up, so a pile can settle (and sleep, with <see cref="Sleep"/>).</summary>
        Still = 8,
        /// <summary>Balls as the seam builds them (<see cref="BallShape"/>): the same trajectories and a smaller pair
        /// table, so the ratio shows the seam's own cost over Jitter2 given the same shapes.</summary>
        BallBoxes = 16,
    }

    private static readonly Dictionary<string, WhatIf> WhatIfNames = new()
    {
        ["sleep"] = WhatIf.Sleep, ["no-aux"] = WhatIf.NoAux, ["regular"] = WhatIf.Regular, ["still"] = WhatIf.Still, ["ball-boxes"] = WhatIf.BallBoxes,
    };

    private static bool TryParseWhatIf(IEnumerable<string> names, out WhatIf what)
    {
        what = WhatIf.None;
        foreach (var n in names.SelectMany(x => x.Split(',', StringSplitOptions.RemoveEmptyEntries)))
        {
            if (!WhatIfNames.TryGetValue(n, out var w))
            {
                Console.Error.WriteLine($"--what-if: expected {string.Join(", ", WhatIfNames.Keys)}, got {n}");
                return false;
            }
            what |= w;
        }
        return true;
    }

    private static void Apply(WhatIf what, JWorld world)
    {
        if (what.HasFlag(WhatIf.Sleep)) world.AllowDeactivation = true;
        if (what.HasFlag(WhatIf.NoAux)) world.EnableAuxiliaryContactPoints = false;
        if (what.HasFlag(WhatIf.Regular)) world.SolveMode = SolveMode.Regular;
    }

    /// <summary>Steps of warm-up after which a still maze stops turning.</summary>
    private const int WarmUpSteps = 50;

    /// <summary>The raw maze's angle at <paramref name="step"/> under <paramref name="what"/>.</summary>
    private static float RawAngleAt(int step, WhatIf what) => AngleAt(what.HasFlag(WhatIf.Still) ? Math.Min(step, WarmUpSteps) : step);

    private static string HashOf(IEnumerable<Vector3> positions)
    {
        var h = new WordHash();
        foreach (var p in positions) h.AddBits(p.X).AddBits(p.Y).AddBits(p.Z);
        return h.ToString();
    }

    /// <summary>What the workers cost the machine between parallel steps: the process's processor time per wall
    /// millisecond while they spin after a step, and once they have been put to sleep.</summary>
    private static string IdleBurn(Setup setup)
    {
        using var seam = new SeamSim(2000, setup);
        for (int i = 0; i < 5; i++) seam.Step();
        // Within the idle limit (or 40 ms when the workers sleep after every step).
        double window = PhysicsWorld.WorkerIdleSpin > TimeSpan.Zero ? Math.Min(40, PhysicsWorld.WorkerIdleSpin.TotalMilliseconds * 0.8) : 40;
        var spinning = ProcessorPerWall(TimeSpan.FromMilliseconds(window));
        Thread.Sleep(PhysicsWorld.WorkerIdleSpin + TimeSpan.FromMilliseconds(100));
        var asleep = ProcessorPerWall(TimeSpan.FromMilliseconds(200));
        return PhysicsWorld.WorkerIdleSpin > TimeSpan.Zero
            ? $"between parallel steps the spinning workers keep {spinning:F1} cores busy; {PhysicsWorld.WorkerIdleSpin.TotalMilliseconds:F0} ms after the last step they sleep: {asleep:F2} cores"
            : $"workers sleep after every step: {spinning:F2} cores busy between steps";
    }

    private static double ProcessorPerWall(TimeSpan span)
    {
        using var self = Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        Thread.Sleep(span);
        self.Refresh();
        return (self.TotalProcessorTime - cpu0).TotalMilliseconds / Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}

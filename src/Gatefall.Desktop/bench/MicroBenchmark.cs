using System.CommandLine;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Gatefall.Desktop.Bench.Micro;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench micro [--filter TEXT] [--long]`: BenchmarkDotNet micro-benchmarks of the hot paths (the trigger
/// pass, the gates' per-ball arithmetic, the ball pool's park and take, preference store writes, analytics journal
/// appends), run inside this process so no project needs building; a short job by default.
/// </summary>
public sealed class MicroBenchmark : IBenchmark
{
    private static readonly Type[] All = [typeof(TriggerPassBenchmarks), typeof(GateBenchmarks), typeof(PoolBenchmarks), typeof(StoreWriteBenchmarks), typeof(JournalBenchmarks)];

    public Command Build()
    {
        var filter = new Option<string?>("--filter") { Description = "Run only the benchmark classes whose name contains this text (Trigger, Gate, Pool, Store, Journal)." };
        var longRun = new Option<bool>("--long") { Description = "BenchmarkDotNet's default job (many more iterations) instead of the short one." };
        var cmd = new Command("micro", "BenchmarkDotNet micro-benchmarks of the hot paths.") { filter, longRun };
        cmd.SetAction(parse =>
        {
            var f = parse.GetValue(filter);
            var types = All.Where(t => f is null || t.Name.Contains(f, StringComparison.OrdinalIgnoreCase)).ToArray();
            if (types.Length == 0) { Console.Error.WriteLine($"--filter {f}: no benchmark class matches."); return 2; }
            var job = (parse.GetValue(longRun) ? Job.Default : Job.ShortRun).WithToolchain(InProcessEmitToolchain.Instance);
            var config = DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator)
                .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "gatefall-bench-micro"));
            foreach (var t in types) BenchmarkRunner.Run(t, config);
            return 0;
        });
        return cmd;
    }
}

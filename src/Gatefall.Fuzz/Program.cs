using Gatefall.Desktop.Fuzz;
using SharpFuzz;

namespace Gatefall.Fuzz;

/// <summary>
/// The afl-fuzz harness: `gatefall-fuzz TARGET` runs one of <see cref="FuzzTargets"/> under SharpFuzz's out-of-process
/// loop, so that an input the parser does not refuse by name reaches afl as a crash; `gatefall-fuzz seeds TARGET DIR`
/// writes that target's seeds as afl's starting inputs.
/// </summary>
/// <remarks>Started by afl-fuzz (see fuzz/run-afl.sh); the instrumented assemblies must sit next to this one.</remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["seeds", var name, var folder]) return WriteSeeds(name, folder);
        if (args is not [var targetName]) return Usage();
        // The targets' seeds are built by instrumented code, which may only run once SharpFuzz has mapped afl's
        // coverage memory: the target is looked up inside the loop, on the first input.
        FuzzTarget? target = null;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            target ??= FuzzTargets.Find(targetName) ?? throw new ArgumentException($"unknown target '{targetName}'");
            using var reader = new StreamReader(stream);
            target.Run(reader.ReadToEnd());
        });
        return 0;
    }

    private static int WriteSeeds(string name, string folder)
    {
        if (FuzzTargets.Find(name) is not { } target) return Unknown(name);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < target.Seeds.Count; i++) File.WriteAllText(Path.Combine(folder, $"seed-{i:D3}.txt"), target.Seeds[i]);
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: gatefall-fuzz TARGET | gatefall-fuzz seeds TARGET DIR");
        return 2;
    }

    private static int Unknown(string name)
    {
        Console.Error.WriteLine($"unknown target '{name}'; targets: {string.Join(", ", FuzzTargets.All.Select(t => t.Name))}");
        return 2;
    }
}

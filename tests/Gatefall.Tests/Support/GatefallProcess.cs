using System.Diagnostics;

namespace Gatefall.Tests.Support;

/// <summary>Runs the gatefall executable in a child process (the window allows one per process) and returns
/// its exit code with stdout and stderr together.</summary>
public static class GatefallProcess
{
    public static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameExecutable.Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail($"gatefall {args.FirstOrDefault()} did not finish in 120 s"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

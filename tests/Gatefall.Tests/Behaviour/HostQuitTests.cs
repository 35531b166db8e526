using System.Diagnostics;
using Gatefall.Desktop.Host;

namespace Gatefall.Tests.Behaviour;

/// <summary>A run stopped from outside (SIGTERM, Ctrl+C) ends like the close button: exit 0, recording and save written.</summary>
public sealed class HostQuitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-quit-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [HostPosixTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_headless_run_stopped_by_a_signal_saves_its_recording_and_exits_cleanly(string signal)
    {
        var input = Path.Combine(_dir, "in.json");
        File.WriteAllText(input, "{\"version\":1,\"events\":[{\"frame\":3,\"kind\":\"Press\",\"x\":12,\"y\":34}]}");
        var record = Path.Combine(_dir, "rec.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--headless", "--scene", "demo", "--data-dir", _dir, "--input", input, "--record", record })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // The store file appears once the session is up; the frames run from then on.
            var prefs = Path.Combine(_dir, "prefs.db");
            var wait = Stopwatch.StartNew();
            while (!File.Exists(prefs) && !p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
            Assert.True(File.Exists(prefs) && !p.HasExited, "the run did not start: " + (p.HasExited ? stdout.Result + stderr.Result : "timed out"));
            Thread.Sleep(300);
            using (var kill = Process.Start("kill", [$"-{signal}", p.Id.ToString()])) kill.WaitForExit();
            Assert.True(p.WaitForExit(30_000), "the run did not stop after the signal");
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }

        Assert.True(p.ExitCode == 0, stdout.Result + stderr.Result);
        Assert.Contains("\"Press\"", File.ReadAllText(record));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }
}

using System.Diagnostics;
using System.Text;
using Gatefall.Desktop.Host;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>A run stopped from outside (SIGTERM, Ctrl+C) ends like the close button: exit 0, recording and save written.</summary>
public sealed class HostQuitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-quit-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Whether this process ignores SIGINT (Linux reports it; elsewhere taken as not).</summary>
    private static bool IgnoresCtrlC()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
    }

    [HostPosixTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_headless_run_stopped_by_a_signal_saves_its_recording_and_exits_cleanly(string signal)
    {
        var input = Path.Combine(_dir, "in.json");
        // The press lands in the first frame, so it is in the recording by the time the run says it is under way.
        File.WriteAllText(input, "{\"version\":1,\"events\":[{\"frame\":0,\"kind\":\"Press\",\"x\":12,\"y\":34}]}");
        var record = Path.Combine(_dir, "rec.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (IgnoresCtrlC())
        {
            // A test run started in the background ignores Ctrl+C, and every process it starts inherits that; the game
            // rightly keeps an ignored Ctrl+C, so the run under test gets the default back through env.
            psi.FileName = "env";
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--headless", "--scene", "demo", "--data-dir", _dir, "--input", input, "--record", record })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = new StringBuilder();
        var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var stderrDone = Task.Run(() =>
        {
            while (p.StandardError.ReadLine() is { } line)
            {
                lock (stderr) stderr.AppendLine(line);
                if (line.Contains(HeadlessHost.RunningMessage)) running.TrySetResult();
            }
            running.TrySetResult();
        });
        string Output() { lock (stderr) return stdout.Result + stderr; }
        string LogSoFar() { lock (stderr) return stderr.ToString(); }
        try
        {
            // Generous for a busy machine; a run that never gets going still fails here instead of hanging.
            Assert.True(running.Task.Wait(TimeSpan.FromSeconds(120)), "the run did not get under way in 120 s");
            if (p.HasExited) Assert.Fail("the run ended before the signal: " + Output());
            using (var kill = Process.Start("kill", [$"-{signal}", p.Id.ToString()])) kill.WaitForExit();
            // The run's log so far says where a run that hangs on its way out got to (its standard output is not
            // complete until it exits, so only the log is read here).
            if (!p.WaitForExit(60_000)) Assert.Fail("the run did not stop after the signal; its log so far:\n" + LogSoFar());
            stderrDone.Wait(TimeSpan.FromSeconds(10));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }

        Assert.True(p.ExitCode == 0, Output());
        Assert.Contains("\"Press\"", File.ReadAllText(record));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }
}

using System.Diagnostics;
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
    public async Task The_option_reports_its_moments_and_ends_the_run(string option, bool waitsForPlay)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameExecutable.Path, option, "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail($"{option} did not end the run"); }
        string output = await stdout;

        Assert.True(p.ExitCode == 0, output + await stderr);
        double first = Moment(output, "first frame");
        Assert.True(first > 0, output);
        Assert.Matches(@"working set: \d+ MB", output);
        if (waitsForPlay) Assert.True(Moment(output, "level in play") >= first, output);
        else Assert.DoesNotContain("level in play", output, StringComparison.Ordinal);
    }

    private static double Moment(string output, string what)
    {
        var m = Regex.Match(output, Regex.Escape(what) + @": (\d+) ms after launch");
        Assert.True(m.Success, $"no '{what}' line in:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

/*
 * Starts the built game through dotnet exec in a fresh working folder and judges it from outside,
 * by its exit code, error stream and files. RunGame does the launching for both tests, which
 * create the folder beforehand and delete it afterwards, even when an assertion fails.
 */
using System.Diagnostics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>The real program, run as a child process, on arguments it cannot take: a message on the error stream
/// and exit code 2, never an unhandled exception.</summary>
public sealed class CommandLineArgumentTests
{
    private static (int Code, string Out, string Error) RunGame(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir,
        };
        foreach (var a in (string[])["exec", GameExecutable.Path, .. args]) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        // A child still running after 60 seconds is killed with its descendants. The second wait
        // is needed because ExitCode throws until the process has ended.
        if (!child.WaitForExit(60_000)) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return (child.ExitCode, stdout.Result, stderr.Result);
    }

    // "@." once threw access denied: an argument starting with @ was read as a file of arguments, here a folder.
    [Theory]
    [InlineData("Unrecognized command or argument '@.'", "@.")]
    [InlineData("Unrecognized command or argument '@no-such-file'", "@no-such-file")]
    [InlineData("Unrecognized command or argument '--no-such-option'", "play", "--no-such-option")]
    [InlineData("--level must be at least 1.", "play", "--headless", "--level", "0")]
    [InlineData("--repeat must be at least 1.", "play", "--headless", "--repeat", "0")]
    public void Bad_arguments_are_refused_with_a_message_and_exit_code_2(string message, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("gf-args-").FullName;
        try
        {
            var (code, _, error) = RunGame(dir, args);
            Assert.Equal(2, code);
            Assert.Contains(message, error);
            // The .NET runtime prints this text when a program crashes, so a crash cannot pass as
            // a refusal.
            Assert.DoesNotContain("Unhandled exception", error);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_value_starting_with_at_is_taken_as_it_stands()
    {
        var dir = Directory.CreateTempSubdirectory("gf-args-").FullName;
        try
        {
            var (code, _, error) = RunGame(dir, "prefs", "set", "--data-dir", "@profile", "--int", "LevelNum", "3");
            Assert.True(code == 0, error);
            Assert.True(File.Exists(Path.Combine(dir, "@profile", Platform.Storage.DataFolder.PreferencesFileName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

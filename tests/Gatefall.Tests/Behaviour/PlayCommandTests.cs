/*
 * Starts the game as a separate process on a temporary data folder and checks which level it plays
 * and what progress it stores. The test writes the level reached into the preferences file,
 * RunPlay plays against that folder, and StoredLevel reads the file again afterwards. The two runs
 * share the folder, so the second depends on the first leaving level 5 in place.
 */
using System.Diagnostics;
using Gatefall.Desktop.Host;
using Gatefall.Framework;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Behaviour;

/// <summary>The real `gatefall play` command on a profile that has reached level 5.</summary>
public sealed class PlayCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-play-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_replay_of_an_earlier_level_keeps_progress_and_no_level_plays_the_level_reached()
    {
        // The store is closed before the child process opens the same file.
        using (var store = SqlitePreferenceStore.Open(PrefsFile)) store.SetInt(AttrName.LevelNum, 5);

        var replay = RunPlay("--level", "2", "--route", "reference");
        Assert.Contains("\"level\":2", replay);
        Assert.Contains("\"verdict\":\"success\"", replay);
        Assert.Equal(5, StoredLevel());

        var reached = RunPlay("--route", "reference");
        Assert.Contains("\"level\":5", reached);
        Assert.Contains("\"verdict\":\"success\"", reached);
        Assert.Equal(6, StoredLevel());
    }

    private string PrefsFile => Path.Combine(_dir, DataFolder.PreferencesFileName);

    private int StoredLevel()
    {
        using var store = SqlitePreferenceStore.Open(PrefsFile);
        return store.GetInt(AttrName.LevelNum, 0);
    }

    private string RunPlay(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "play", "--headless", "--data-dir", _dir, "--seed", "1" }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kill(true) also ends processes the child started, so a hung run leaves none of them
        // behind.
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("gatefall play did not finish in 120 s"); }
        return stdout.Result + stderr.Result;
    }
}

/*
 * Two chains of short-lived child processes and one store held open here write separate keys to
 * the same preferences file. The open store must then see the children's values, and a reopened
 * one must hold the exact total.
 */
using System.Diagnostics;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>Game processes sharing one data folder: children run the real executable's `prefs set`
/// over and over while this process writes too; nothing may be lost, refused or corrupted.</summary>
public sealed class StorageTwoProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-procs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs its children one after another, so two calls give at most two children at a time.
    /// </summary>
    private async Task ChildWrites(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "exec", GameExecutable.Path, "prefs", "set", $"{name}{i}", $"{i}", "--int", "--data-dir", _dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading starts before the wait so a child filling the stderr pipe cannot block and
            // never exit.
            var err = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(p.ExitCode == 0, $"{name}{i}: exit {p.ExitCode}: {await err}");
        }
    }

    [Fact]
    public async Task Processes_writing_one_file_at_once_lose_nothing()
    {
        const int perChild = 8;
        var path = Path.Combine(_dir, DataFolder.PreferencesFileName);
        using var mine = SqlitePreferenceStore.Open(path);
        var children = new[] { ChildWrites("a", perChild), ChildWrites("b", perChild) };
        int own = 0;
        while (!children.All(c => c.IsCompleted))
        {
            mine.SetInt($"own{own}", own);
            own++;
            await Task.Delay(2);
        }
        // A failed chain also counts as completed above; awaiting here rethrows its assertion or
        // timeout.
        await Task.WhenAll(children);

        Assert.Equal(0, mine.FailedWrites);
        for (int i = 0; i < perChild; i++)
        {
            // The fallback is -1 because a0 and b0 really store 0.
            Assert.Equal(i, mine.GetInt($"a{i}", -1));
            Assert.Equal(i, mine.GetInt($"b{i}", -1));
        }
        mine.Dispose();
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Null(reopened.MovedAsidePath);
        // No key repeats, so 100 own writes would give 2 * 8 + 100 = 116 entries.
        Assert.Equal(2 * perChild + own, reopened.List().Count);
    }
}

using System.Diagnostics;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>Runs the real game executable's `prefs set --hold`, kills it with SIGKILL as soon as it says the
/// write is done, and checks the next open reads the value.</summary>
public sealed class StorageKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, string> Writes => new()
    {
        { "--int", "LevelNum", "37" },
        { "--float", "Volume", "0.625" },
        { "--string", "Hint1List", "3|1|4|1|5" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_value_written_before_sigkill_is_read_back(string type, string key, string value)
    {
        using (var seed = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName)))
            seed.SetString("earlier", "kept");

        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", GameExecutable.Path, "prefs", "set", key, value, type, "--hold", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        if (line != "written")
            Assert.Fail($"child said '{line}', stderr: {await child.StandardError.ReadToEndAsync()}");
        child.Kill(); // SIGKILL on Unix: no exit handlers, no checkpoint, the WAL stays as it was.
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        if (!OperatingSystem.IsWindows()) Assert.Equal(137, child.ExitCode);

        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName));
        Assert.Null(store.MovedAsidePath);
        Assert.True(store.TryGetEntry(key, out var kind, out var stored));
        Assert.Equal((type.TrimStart('-'), value), (kind, stored));
        Assert.Equal("kept", store.GetString("earlier"));
    }
}

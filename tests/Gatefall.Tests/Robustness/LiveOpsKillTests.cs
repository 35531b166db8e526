using System.Diagnostics;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Gatefall.Tests.Robustness;

/// <summary>
/// The real game executable, headless against the live-ops server in this process, killed with SIGKILL while its
/// fetch is in flight and at moments around the cache write that follows the activation: the next run always
/// finds either the last good values or the new ones, never a damaged file.
/// </summary>
public sealed class LiveOpsKillTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gatefall-kill-").FullName;

    private string CachePath => Path.Combine(_data, RemoteConfigCache.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private static readonly Dictionary<string, string> Earlier = new() { ["ad_inter"] = """{"default":"a1"}""" };

    private static Process StartGame(Uri server, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", GameExecutable.Path, "--headless", "--live-ops", server.ToString(), "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        var child = Process.Start(psi)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    /// <summary>Kills the child, also when the test failed before the moment it waited for (a headless run never ends by itself).</summary>
    private static async Task Kill(Process child)
    {
        child.Kill(); // SIGKILL on Unix: nothing of the game's shutdown runs.
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        child.Dispose();
    }

    private void AssertWhole(params IReadOnlyDictionary<string, string>[] allowed)
    {
        var cached = RemoteConfigCache.Load(CachePath);
        Assert.NotNull(cached);
        Assert.Contains(allowed, a => a.OrderBy(p => p.Key).SequenceEqual(cached.Values.OrderBy(p => p.Key)));
        Assert.Empty(Directory.GetFiles(_data, RemoteConfigCache.FileName + ".corrupt-*"));
    }

    [Fact]
    public async Task Killed_during_the_fetch_the_game_keeps_the_last_good_values()
    {
        RemoteConfigCache.Save(CachePath, new RemoteConfigCache.Contents(Earlier, DateTime.UnixEpoch));
        await using var server = new LiveOpsServerFixture();
        server.Put("ad_inter", """{"default":"u"}""");
        var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Fault = async http =>
        {
            asked.TrySetResult();
            try { await Task.Delay(Timeout.Infinite, http.RequestAborted); } catch (OperationCanceledException) { }
        };

        var child = StartGame(server.Address, _data);
        try { await asked.Task.WaitAsync(TimeSpan.FromSeconds(60)); }
        finally { await Kill(child); }

        AssertWhole(Earlier);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(20)]
    public async Task Killed_around_the_cache_write_the_game_finds_the_old_values_or_the_new_ones_whole(int delayMs)
    {
        RemoteConfigCache.Save(CachePath, new RemoteConfigCache.Contents(Earlier, DateTime.UnixEpoch));
        await using var server = new LiveOpsServerFixture();
        server.Put("ad_inter", """{"default":"u"}""");
        server.Put("show_ad", "1");
        var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Fault = async http =>
        {
            await http.Response.WriteAsync("""{"ad_inter":"{\"default\":\"u\"}","show_ad":"1"}""");
            await http.Response.CompleteAsync();
            answered.TrySetResult();
        };

        var child = StartGame(server.Address, _data);
        try
        {
            await answered.Task.WaitAsync(TimeSpan.FromSeconds(60));
            if (delayMs > 0) await Task.Delay(delayMs);
        }
        finally { await Kill(child); }

        AssertWhole(Earlier, new Dictionary<string, string> { ["ad_inter"] = """{"default":"u"}""", ["show_ad"] = "1" });
    }
}

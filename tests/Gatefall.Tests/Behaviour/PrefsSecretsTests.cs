using System.Diagnostics;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>`gatefall prefs list` and `prefs get` run as the real program: a secret setting's value is printed masked
/// unless asked for with --show-secrets; every other value is printed as stored.</summary>
public sealed class PrefsSecretsTests : IDisposable
{
    private const string ApiKey = "K7Q2ZX9WABCDEFGHJKLMNPRSTUVW3456";
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-prefs-secrets-").FullName;

    public PrefsSecretsTests()
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName));
        store.SetString("AttributionApiKey", ApiKey);
        store.SetString("LiveOpsAdminToken", "tok");
        store.SetString("UnsetKey", "");
        store.SetString("PlayerName", ApiKey);
        store.SetInt("LevelNum", 7);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private async Task<(int Code, string Out)> Prefs(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", GameExecutable.Path, "prefs" }.Concat(args).Concat(["--data-dir", _dir])) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (p.ExitCode, text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public async Task List_masks_every_secret_setting_and_shows_them_in_full_only_when_asked()
    {
        var (code, masked) = await Prefs("list");
        Assert.Equal(0, code);
        // A secret is known by its name, not its look: the same text under a plain name is shown.
        Assert.Equal(
            ["AttributionApiKey\tstring\tK7Q2****", "LevelNum\tint\t7", "LiveOpsAdminToken\tstring\t****",
             "PlayerName\tstring\t" + ApiKey, "UnsetKey\tstring\t"],
            masked.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var (_, full) = await Prefs("list", "--show-secrets");
        Assert.Contains("AttributionApiKey\tstring\t" + ApiKey + "\n", full);
        Assert.Contains("LiveOpsAdminToken\tstring\ttok\n", full);
    }

    [Theory]
    // key, --show-secrets, what is printed
    [InlineData("AttributionApiKey", false, "K7Q2****")]
    [InlineData("AttributionApiKey", true, ApiKey)]
    [InlineData("LiveOpsAdminToken", false, "****")]
    [InlineData("UnsetKey", false, "")]
    [InlineData("LevelNum", false, "7")]
    public async Task Get_prints_a_secret_masked_unless_asked_for_it(string key, bool show, string printed)
    {
        var (code, text) = await Prefs(show ? ["get", key, "--show-secrets"] : ["get", key]);
        Assert.Equal((0, printed + "\n"), (code, text));
    }
}

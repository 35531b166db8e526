/*
 * Runs the headless host with ThrowawayData set and checks which data folder the session reports
 * and whether it outlives the run. A named folder wins over the environment variable, which wins
 * over a temporary folder, and only the temporary one must be gone afterwards. The variable
 * belongs to the whole process, so the test puts its old value back even when the run fails.
 */
using Gatefall.Desktop.Host;
using Gatefall.Desktop.Render;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Where a throwaway run keeps its data: it sets the data folder's environment variable, so it runs alone.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HostDataFolderEnvironmentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-session-").FullName;

    public void Dispose()
    {
        // An IOException during clean-up, such as from a file still open, does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<bool, bool, string> Folders => new()
    {
        // named folder, GATEFALL_DATA_DIR set, expected: "named", "env" or "temp"
        { true, true, "named" },
        { false, true, "env" },
        { false, false, "temp" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_throwaway_run_uses_a_named_folder_when_there_is_one_and_otherwise_a_temporary_one_it_removes(bool named, bool env, string expected)
    {
        var namedDir = Path.Combine(_dir, "named");
        var envDir = Path.Combine(_dir, "env");
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        string? used = null;
        try
        {
            // Null removes the variable, so a value set on the machine cannot leak into the other
            // cases.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, env ? envDir : null);
            var settings = new HostSettings { Scene = DemoScene.Name, Frames = 2, ThrowawayData = true, DataDir = named ? namedDir : null };
            // The folder's path is noted while the session is alive, but its removal can only be
            // checked once Run has returned.
            Assert.Equal(0, new HeadlessHost().Run(settings, (_, s) => used = s.DataFolder));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, old);
        }
        Assert.NotNull(used);
        switch (expected)
        {
            case "named": Assert.Equal(Path.GetFullPath(namedDir), used); Assert.True(Directory.Exists(used)); break;
            case "env": Assert.Equal(Path.GetFullPath(envDir), used); Assert.True(Directory.Exists(used)); break;
            default:
                Assert.NotEqual(Path.GetFullPath(namedDir), used);
                Assert.NotEqual(Path.GetFullPath(envDir), used);
                Assert.False(Directory.Exists(used), $"the temporary data folder {used} was left behind");
                break;
        }
    }
}

/*
 * Runs StorageStartup.Start against a folder that does not exist yet and checks the store, data
 * folder and log it sets up, then what remains after disposal. The runtime field must exist first,
 * because Preferences keeps its store on the current runtime.
 */
using Gatefall.Platform.Storage;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class StorageStartupTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());
    private readonly string _dir = Path.Combine(Directory.CreateTempSubdirectory("gf-start-").FullName, "not", "yet");

    public void Dispose()
    {
        _rt.Dispose();
        // Climbs two levels, from gf-start-x/not/yet to gf-start-x, to remove the temporary
        // directory itself.
        Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(_dir))!, recursive: true);
    }

    [Fact]
    public void Start_up_creates_the_folder_installs_the_store_and_logs_to_the_file()
    {
        var before = Preferences.Store;
        using (var s = StorageStartup.Start(_dir))
        {
            Assert.Same(s.Store, Preferences.Store);
            Preferences.SetInt("LevelNum", 5);
            Assert.Equal(Path.Combine(_dir, "prefs.db"), s.Store.FilePath);
            Assert.Equal(_dir, DataFolder.Path);
        }
        // Disposing the start-up object puts back the store that was installed before it.
        Assert.Same(before, Preferences.Store);
        Assert.Contains($"Data folder: {_dir}", File.ReadAllText(Path.Combine(_dir, "logs", "gatefall.log")));

        // Reading through a newly opened store proves that the value reached the file.
        using var reopened = SqlitePreferenceStore.Open(Path.Combine(_dir, "prefs.db"));
        Assert.Equal(5, reopened.GetInt("LevelNum"));
    }
}

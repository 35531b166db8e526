/*
 * Seeds a preference database, harms it or its folder, runs the game in this process through
 * HeadlessHost and then compares what the player was told with what the file holds. Seed writes
 * the starting save, Play runs the frames and returns a Seen snapshot, and Stored reads the result
 * back. Damage is done before Play or from its per-frame callback, which reaches the running
 * game's store through the static Preferences.Store. xUnit builds a new instance for each case, so
 * each has its own _dir; the tests that need a small or read-only disk use a TmpfsFolder instead.
 */
using System.Diagnostics;
using Gatefall.Desktop.Host;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Gatefall.Tests.Robustness;

/// <summary>
/// The real game started headless on a save that is broken in each way a player's machine can break it: the game
/// plays, tells the player once, sets a damaged file aside (never deletes it) and never writes defaults over good data.
/// </summary>
public sealed class BrokenStorageStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-broken-").FullName;

    public void Dispose()
    {
        // Delete also throws an IOException when the folder is already gone, and a failed clean-up
        // must not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record Seen(IReadOnlyList<string> Notices, StoreProblem Problem, GameState? State, int Level, IReadOnlyList<string> StoreLines);

    // Plays the first frames of the real game on the data folder; `during` runs after each frame.
    private static Seen Play(string dir, int frames = 40, Action<int>? during = null)
    {
        // Each frame replaces the snapshot, so the caller gets the state after the last one; with
        // no frames there would be nothing to return. The notices are copied, while StoreLines is
        // the same list the sink keeps adding to.
        Seen? seen = null;
        int frame = 0;
        var lines = new List<string>();
        var code = new HeadlessHost().Run(new HostSettings { DataDir = dir, Frames = frames, Scene = GameBoot.GameScene }, (runtime, _) =>
        {
            // The counter is raised before use, so frames count from 1 and the sink is added just
            // once. The callback runs before the snapshot, so the snapshot sees what it changed.
            if (++frame == 1) Log.AddSink(new StoreLineSink(lines));
            during?.Invoke(frame);
            seen = new Seen(PlayerNotices.For(runtime).Shown.ToList(), (Preferences.Store as SqlitePreferenceStore)?.Problem ?? StoreProblem.None,
                GamePlay.Instance?.GameState, GamePlay.Instance?.CurrentLevel ?? 0, lines);
        });
        Assert.Equal(0, code);
        return seen!;
    }

    // The store's own lines of the run, to say what it did when a case fails.
    private sealed class StoreLineSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // Log lines may come from more than one thread, and List is not built for concurrent
            // adds.
            if (message.StartsWith("Preferences", StringComparison.Ordinal)) lock (lines) lines.Add(message);
        }
    }

    /// <summary>
    /// The 300 filler strings add 30,000 characters, so the database spans many pages and cutting
    /// it in half loses real content. The store is closed on return, before a test damages or opens
    /// the file.
    /// </summary>
    private static void Seed(string dir, int level = 7, int coins = 42)
    {
        using var s = SqlitePreferenceStore.Open(Path.Combine(dir, DataFolder.PreferencesFileName));
        s.SetInt("LevelNum", level);
        s.SetInt("Coins", coins);
        for (int i = 0; i < 300; i++) s.SetString($"filler{i}", new string('f', 100));
    }

    /// <summary>
    /// Reads through an in-memory copy, so looking does not open the save for writing. The default
    /// of -1 tells a missing key from a stored zero.
    /// </summary>
    private static (int Level, int Coins) Stored(string dir)
    {
        using var s = SqlitePreferenceStore.OpenCopyInMemory(Path.Combine(dir, DataFolder.PreferencesFileName));
        return (s.GetInt("LevelNum", -1), s.GetInt("Coins", -1));
    }

    /// <summary>
    /// Comparing the whole notice list catches a repeated or extra notice as well as a missing one.
    /// The Gaming state shows that play went on after the problem.
    /// </summary>
    private static void AssertToldOnce(Seen seen, StoreProblem problem)
    {
        Assert.True(problem == seen.Problem, $"{seen.Problem} instead of {problem}: {string.Join(" | ", seen.StoreLines)}");
        Assert.Equal([StorageStartup.NoticeFor(problem)!], seen.Notices);
        Assert.Equal(GameState.Gaming, seen.State);
    }

    /// <summary>
    /// The byte pattern starts 0, 37, 74, which is not the SQLite header. The truncated case ends
    /// 100 bytes past the halfway point, so the cut falls inside a page and not on its edge.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "random bytes", p => File.WriteAllBytes(p, Enumerable.Range(0, 9000).Select(i => (byte)(i * 37 % 253)).ToArray()) },
        { "truncated", p => { var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..(b.Length / 2 + 100)]); } },
        { "zero length", p => File.WriteAllBytes(p, []) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_set_aside_whole_and_the_game_starts_fresh(string name, Action<string> damage)
    {
        Seed(_dir);
        var path = Path.Combine(_dir, DataFolder.PreferencesFileName);
        damage(path);
        // Taken after the damage and before the game runs, so the file set aside can be compared
        // with exactly what the game found.
        var original = File.ReadAllBytes(path);

        var seen = Play(_dir);

        if (original.Length == 0)
        {
            // An empty file is a valid empty database to SQLite: nothing to set aside, nothing to tell.
            Assert.Empty(seen.Notices);
            return;
        }
        AssertToldOnce(seen, StoreProblem.SetAside);
        // The pattern also matches the -wal and -shm companions of the moved file, so these are
        // left out before exactly one is demanded.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Level 1 instead of the seeded 7 shows a fresh save in the old place; -1 would mean that
        // no level was written.
        Assert.Equal(1, Stored(_dir).Level);
        Assert.NotNull(name);
    }

    [Fact]
    public void A_save_locked_by_another_process_is_left_alone_and_play_goes_on_in_memory()
    {
        Seed(_dir);
        var path = Path.Combine(_dir, DataFolder.PreferencesFileName);
        Seen seen;
        using (var holder = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            holder.Open();
            using var hold = holder.CreateCommand();
            // In WAL mode an exclusive transaction still lets others read. Going back to the
            // DELETE journal first makes the lock shut out readers too. Pooling is off so that
            // disposing the connection really closes it and frees the file for Stored.
            hold.CommandText = "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE;";
            hold.ExecuteNonQuery();
            seen = Play(_dir, during: f => { if (f == 5) Preferences.Store.SetInt("Coins", 1); });
        }
        AssertToldOnce(seen, StoreProblem.Locked);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        // The 1 written to Coins in frame 5 must not show up here: the file still has the seeded
        // 42.
        Assert.Equal((7, 42), Stored(_dir));
    }

    [TmpfsFact]
    public void A_read_only_save_folder_plays_on_the_saved_progress_and_writes_nothing()
    {
        using var disk = new TmpfsFolder(2048);
        Seed(disk.Path, level: 3);
        var before = File.ReadAllBytes(Path.Combine(disk.Path, DataFolder.PreferencesFileName));
        disk.MakeReadOnly();

        var seen = Play(disk.Path, during: f => { if (f == 5) Preferences.Store.SetInt("Coins", 1); });

        AssertToldOnce(seen, StoreProblem.ReadOnly);
        Assert.Equal(3, seen.Level);
        disk.MakeWritable();
        // A comparison of the raw bytes would reveal a change to any key, not only to Coins.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(disk.Path, DataFolder.PreferencesFileName)));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Frame 10 saves a value while there is room, frame 20 fills the disk, and each frame from 21
    /// to 60 asks for 20 strings of 4,000 characters, 80,000 in all. The first frame that sees a
    /// failed write is kept in failedAt.
    /// </summary>
    [TmpfsFact]
    public void A_full_disk_is_told_once_and_what_was_saved_before_stays()
    {
        using var disk = new TmpfsFolder(8192);
        Seed(disk.Path, level: 2, coins: 5);
        var filler = Path.Combine(disk.Path, "filler.bin");
        int failedAt = 0;
        var seen = Play(disk.Path, frames: 60, during: f =>
        {
            if (f == 10)
            {
                Preferences.Store.SetInt("SavedBeforeFull", 6);
                Assert.Equal(0, ((SqlitePreferenceStore)Preferences.Store).FailedWrites);
            }
            if (f == 20)
            {
                // Fill every byte left, then ask for writes that cannot fit.
                using var fs = new FileStream(filler, FileMode.Create);
                var block = new byte[4096];
                try { while (true) fs.Write(block); } catch (IOException) { }
            }
            if (f > 20)
                for (int i = 0; i < 20; i++) Preferences.Store.SetString($"big{f}_{i}", new string('b', 4000));
            if (f > 20 && failedAt == 0 && ((SqlitePreferenceStore)Preferences.Store).FailedWrites > 0) failedAt = f;
        });

        Assert.True(failedAt > 0, "no write failed on the full disk");
        AssertToldOnce(seen, StoreProblem.WriteFailed);
        // The filler goes first, so that the store has room to work when it is opened again.
        File.Delete(filler);
        using var after = SqlitePreferenceStore.Open(Path.Combine(disk.Path, DataFolder.PreferencesFileName));
        Assert.Null(after.MovedAsidePath);
        Assert.Equal((2, 5, 6), (after.GetInt("LevelNum"), after.GetInt("Coins"), after.GetInt("SavedBeforeFull")));
    }

    [Fact]
    public void A_save_folder_deleted_during_play_is_written_anew_with_everything_it_held()
    {
        Seed(_dir, level: 4, coins: 9);
        var seen = Play(_dir, frames: 30, during: f =>
        {
            if (f == 10) Directory.Delete(_dir, recursive: true);
            if (f == 11)
            {
                // Waits just past the store's check interval, so that the check for a vanished
                // file is due again when the next write comes.
                Thread.Sleep(SqlitePreferenceStore.VanishCheckInterval + TimeSpan.FromMilliseconds(100));
                Preferences.Store.SetInt("Coins", 10);
            }
        });

        Assert.Empty(seen.Notices);
        // Level 4 was only seeded before the deletion and not written by the callback, so finding
        // it shows that more than the last change came back.
        Assert.Equal((4, 10), Stored(_dir));
    }

    [Fact]
    public async Task A_second_copy_on_one_save_says_so_and_leaves_the_first_copys_store_alone()
    {
        Seed(_dir, level: 5, coins: 11);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", GameExecutable.Path, "--headless", "--scene", GameBoot.GameScene, "--frames", "100000000", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        // Both streams are read and thrown away, because a child that fills an unread pipe blocks.
        // The huge frame count keeps it running until it is killed.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // The first copy holds the lock once its profile is written back (LevelPlayNew is among the last keys).
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!FirstCopyIsUp() && DateTime.UtcNow < deadline) await Task.Delay(100);
            Assert.True(FirstCopyIsUp(), "the first copy did not start");

            var seen = Play(_dir, during: f => { if (f == 5) Preferences.Store.SetInt("Coins", 999); });

            AssertToldOnce(seen, StoreProblem.SecondCopy);
            Assert.Equal(5, seen.Level);
            Assert.Equal((5, 11), Stored(_dir));
        }
        finally
        {
            first.Kill();
            // Waiting for the exit makes sure the process has let go of the save before it is
            // opened below and the folder is deleted.
            await first.WaitForExitAsync();
        }
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName));
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(11, store.GetInt("Coins"));
    }

    /// <summary>
    /// Seed does not write LevelFailNew, so the key can only come from the first copy's own start.
    /// </summary>
    private bool FirstCopyIsUp()
    {
        using var s = SqlitePreferenceStore.OpenCopyInMemory(Path.Combine(_dir, DataFolder.PreferencesFileName));
        return s.HasKey("LevelFailNew");
    }
}

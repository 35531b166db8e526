/*
 * Damages, locks or closes the file under a SqlitePreferenceStore and checks that the caller still
 * gets a store that answers, with damaged data kept beside it and locked data left alone. A test
 * prepares the file at DbPath, opens the store, then reads its status properties, its values and
 * the captured log. Several tests open the same path again after the first store is closed,
 * because only that shows what reached the disk.
 */
using Gatefall.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Tests.Robustness;

public sealed class StorageRecoveryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-recover-").FullName;
    private readonly MemoryLogSink _log = new();

    public StorageRecoveryTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, "prefs.db");

    private static void ForeignTable(string path)
    {
        // Without pooling, disposing the connection also lets go of the file. A pooled connection
        // would keep it open and could get in the way of moving or deleting it.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // A sound database whose prefs table lacks the key, kind and value columns, so the file
        // opens as SQLite and only the table's shape is wrong.
        cmd.CommandText = "CREATE TABLE prefs (id INTEGER PRIMARY KEY, blob BLOB); INSERT INTO prefs (blob) VALUES (x'00');";
        cmd.ExecuteNonQuery();
    }

    private static void DamagedPages(string path)
    {
        // 400 values of 200 characters make about 80 KB, enough to reach well past the 4096 bytes
        // that are spared below. The store is closed before the file is read and overwritten.
        using (var s = SqlitePreferenceStore.Open(path))
            for (int i = 0; i < 400; i++) s.SetString($"key{i}", new string('v', 200));
        // Scribble over the middle of the file, past the header, where the table's pages live.
        var bytes = File.ReadAllBytes(path);
        for (int i = 4096; i < bytes.Length - 1024; i += 7) bytes[i] = 0xA5;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Pairs a label for failure messages with an action that creates the bad file at the given
    /// path. The random-looking bytes come from a formula (0, 31, 62, ...), so each run sees the
    /// same content.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "random bytes", p => File.WriteAllBytes(p, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 % 251)).ToArray()) },
        { "text file", p => File.WriteAllText(p, "this is not a database\n") },
        { "truncated header", p => File.WriteAllBytes(p, "SQLite format 3\0"u8.ToArray()) },
        { "table of another shape", ForeignTable },
        { "damaged pages", DamagedPages },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string name, Action<string> damage)
    {
        damage(DbPath);
        // Read before the store opens, because afterwards a new database stands at this path.
        var original = File.ReadAllBytes(DbPath);

        using (var s = SqlitePreferenceStore.Open(DbPath))
        {
            Assert.False(s.IsInMemoryFallback, name);
            Assert.NotNull(s.MovedAsidePath);
            Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", s.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(s.MovedAsidePath!));
            Assert.Equal(3, s.GetInt("LevelNum", 3));
            // The damaged-pages case did write key1, so finding it here would mean that old rows
            // had leaked into the new store.
            Assert.False(s.HasKey("key1"));
            s.SetInt("LevelNum", 8);
        }
        Assert.True(_log.Contains("moving it aside"), name);
        // The first store is closed by now. The second open must accept the replacement file as
        // healthy, without another move, and find the 8 written to it.
        using var again = SqlitePreferenceStore.Open(DbPath);
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(8, again.GetInt("LevelNum"));
    }

    /// <summary>
    /// The name of a moved file carries a time stamp that ends at the seconds, so two moves within
    /// one second would get the same name unless something more tells them apart.
    /// </summary>
    [Fact]
    public void Two_damaged_opens_in_one_second_keep_both_old_files()
    {
        File.WriteAllText(DbPath, "junk one");
        string first, second;
        using (var s = SqlitePreferenceStore.Open(DbPath)) first = s.MovedAsidePath!;
        // Removes the healthy database that the first open left here, so that the second open
        // meets junk again.
        File.Delete(DbPath);
        File.WriteAllText(DbPath, "junk two");
        using (var s = SqlitePreferenceStore.Open(DbPath)) second = s.MovedAsidePath!;
        Assert.NotEqual(first, second);
        Assert.Equal("junk one", File.ReadAllText(first));
        Assert.Equal("junk two", File.ReadAllText(second));
    }

    [Fact]
    public void A_path_that_cannot_hold_a_file_falls_back_to_memory_without_throwing()
    {
        // A folder where the file should be: it can neither be opened nor moved aside as a file.
        var path = Path.Combine(_dir, "blocked.db");
        Directory.CreateDirectory(path);
        using var s = SqlitePreferenceStore.Open(path);
        Assert.True(s.IsInMemoryFallback);
        s.SetInt("Coins", 4);
        Assert.Equal(4, s.GetInt("Coins"));
        // The entry was written as an int, so the float getter answers its default: the fallback
        // keeps kinds apart too.
        Assert.Equal(-1, s.GetFloat("Coins", -1f));
        Assert.True(_log.Contains("kept in memory"));
    }

    [Fact]
    public void Calls_after_closing_are_logged_and_answer_defaults()
    {
        var s = SqlitePreferenceStore.Open(DbPath);
        s.SetInt("Coins", 3);
        s.Dispose();
        s.SetInt("Coins", 4);
        s.DeleteAll();
        // SetInt and DeleteAll after Dispose each count as a failed write, which makes 2, while
        // the reads return the defaults passed in.
        Assert.Equal((-1, false, 2), (s.GetInt("Coins", -1), s.HasKey("Coins"), s.FailedWrites));
        Assert.True(_log.Contains("was closed"));
        using var again = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(3, again.GetInt("Coins"));
    }

    [Fact]
    public void A_write_blocked_by_another_process_is_logged_not_thrown()
    {
        using var s = SqlitePreferenceStore.Open(DbPath, TimeSpan.FromMilliseconds(200));
        s.SetInt("before", 1);
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // The exclusive transaction is never committed. It lasts until the connection is
            // disposed at the end of the block, which is why the write of 'after' goes through.
            hold.CommandText = "BEGIN EXCLUSIVE;";
            hold.ExecuteNonQuery();

            s.SetInt("during", 2);
            Assert.Equal(1, s.FailedWrites);
            Assert.True(_log.Contains("write of 'during' failed"));
        }
        s.SetInt("after", 3);
        // The counter keeps the one earlier failure; a later success neither raises nor resets it.
        Assert.Equal(1, s.FailedWrites);
        Assert.Equal(3, s.GetInt("after"));
        Assert.Equal(1, s.GetInt("before"));
    }

    [Fact]
    public void A_file_locked_by_another_process_is_left_in_place()
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Builds by hand a healthy table that the store can read later, so only the lock can
            // make the open fail. In the DELETE journal mode an exclusive transaction shuts out
            // readers as well; under WAL they could still read.
            cmd.CommandText = "PRAGMA journal_mode = DELETE; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('LevelNum', 'int', 9);";
            cmd.ExecuteNonQuery();
        }
        using (var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            holder.Open();
            using var hold = holder.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE;";
            hold.ExecuteNonQuery();

            using var s = SqlitePreferenceStore.Open(DbPath, TimeSpan.FromMilliseconds(200));
            Assert.True(s.IsInMemoryFallback);
            Assert.Null(s.MovedAsidePath);
            Assert.True(_log.Contains("locked by another process"));
        }
        // A lock is no damage: nothing may be moved, and the 9 must be readable once the holder is
        // gone.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        using var later = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(9, later.GetInt("LevelNum"));
    }

    [Fact]
    public async Task Two_stores_on_one_file_write_concurrently_without_loss()
    {
        const int perWriter = 150;
        using var a = SqlitePreferenceStore.Open(DbPath);
        using var b = SqlitePreferenceStore.Open(DbPath);
        var writers = new[] { (store: a, name: "a"), (store: b, name: "b") }.Select(w => Task.Run(() =>
        {
            for (int i = 0; i < perWriter; i++)
            {
                w.store.SetInt($"{w.name}{i}", i);
                // Both writers fight over this one row, while their numbered keys never collide.
                w.store.SetString("shared", $"{w.name}{i}");
                // A read between writes must see the other writer's committed rows, never a torn state.
                _ = w.store.GetString("shared");
            }
        })).ToArray();
        await Task.WhenAll(writers);

        Assert.Equal(0, a.FailedWrites + b.FailedWrites);
        foreach (var reader in new[] { a, b })
            for (int i = 0; i < perWriter; i++)
            {
                Assert.Equal(i, reader.GetInt($"a{i}", -1));
                Assert.Equal(i, reader.GetInt($"b{i}", -1));
            }
        // Each writer stores its own values in order, so whichever commits last leaves its final
        // one, a149 or b149.
        Assert.Contains(a.GetString("shared"), new[] { $"a{perWriter - 1}", $"b{perWriter - 1}" });

        // Closed before the reopen. The using declarations dispose both stores a second time at
        // the end, so Dispose has to bear being called twice.
        a.Dispose();
        b.Dispose();
        using var reopened = SqlitePreferenceStore.Open(DbPath);
        Assert.Null(reopened.MovedAsidePath);
        // 150 rows from each writer plus the one shared row make 301.
        Assert.Equal(2 * perWriter + 1, reopened.List().Count);
    }
}

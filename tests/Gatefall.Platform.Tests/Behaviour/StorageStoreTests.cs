/*
 * Runs the shared preference-store rules against both implementations through IPreferenceStore,
 * then checks what only a file can show: values surviving a reopen and the journal mode. Make
 * picks the implementation from the name in the test row, while Set and Get turn a boxed value or
 * a kind name into the matching typed call. SQLite stores opened through OpenSqlite are tracked
 * and closed in Dispose before their directory is deleted.
 */
using Gatefall.Platform.Storage;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The SQLite store's contract, checked against the in-memory store too so tests that use the
/// in-memory stand-in see the same behaviour the game gets on disk.</summary>
public sealed class StorageStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-store-").FullName;
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        // Stores go first, since an open database file can keep the directory from being deleted.
        foreach (var d in _open) d.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, "prefs.db");

    private SqlitePreferenceStore OpenSqlite()
    {
        var s = SqlitePreferenceStore.Open(DbPath);
        _open.Add(s);
        return s;
    }

    private IPreferenceStore Make(string kind) => kind == "sqlite" ? OpenSqlite() : new MemoryPreferenceStore();

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    /// <summary>
    /// Crosses two stores with three value kinds, giving six rows.
    /// </summary>
    public static TheoryData<string, string> StoresAndKinds
    {
        get
        {
            var d = new TheoryData<string, string>();
            foreach (var store in new[] { "sqlite", "memory" })
                foreach (var kind in new[] { "int", "float", "string" })
                    d.Add(store, kind);
            return d;
        }
    }

    /// <summary>
    /// Holds extremes and awkward text per kind. The last entry of each array is also used by the
    /// wrong-type test, so it should differ from the fallbacks 7 and "seven".
    /// </summary>
    private static readonly Dictionary<string, object[]> Samples = new()
    {
        ["int"] = [0, 1, -1, int.MaxValue, int.MinValue, 42],
        ["float"] = [0f, -0.5f, 1.25f, float.MaxValue, float.Epsilon, 3.14159274f],
        ["string"] = ["", "plain", "1|2|3", "un\u00efcod\u00e9 \u6309\u94ae", "quote ' and \" ; DROP TABLE prefs;", new string('x', 10_000)],
    };

    private static void Set(IPreferenceStore s, string key, object v)
    {
        // Chooses the setter by the boxed value's runtime type; anything but int or float must be
        // a string, or the cast throws.
        switch (v)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            default: s.SetString(key, (string)v); break;
        }
    }

    /// <summary>
    /// The fallbacks 7, 7f and "seven" do not occur in Samples, so a lost value cannot pass for a
    /// stored one, even when the sample is 0 or empty.
    /// </summary>
    private static object Get(IPreferenceStore s, string key, string kind) => kind switch
    {
        "int" => s.GetInt(key, 7),
        "float" => s.GetFloat(key, 7f),
        _ => s.GetString(key, "seven"),
    };

    /// <summary>
    /// Must stay equal to the fallbacks in Get, because the wrong-type test compares the two.
    /// </summary>
    private static object DefaultOf(string kind) => kind switch { "int" => 7, "float" => 7f, _ => "seven" };

    [Theory]
    [MemberData(nameof(StoresAndKinds))]
    public void Values_round_trip_exactly_and_overwrite(string store, string kind)
    {
        var s = Make(store);
        // The same key is reused without deleting it, so each pass after the first also tests
        // overwriting.
        foreach (var v in Samples[kind])
        {
            Set(s, "k", v);
            Assert.Equal(v, Get(s, "k", kind));
        }
        Assert.True(s.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(StoresAndKinds))]
    public void Reading_a_key_as_another_type_returns_the_default(string store, string storedKind)
    {
        var s = Make(store);
        Set(s, "k", Samples[storedKind][^1]);
        foreach (var readKind in new[] { "int", "float", "string" }.Where(k => k != storedKind))
            Assert.Equal(DefaultOf(readKind), Get(s, "k", readKind));
        // Reading with the wrong type must leave the stored value intact.
        Assert.Equal(Samples[storedKind][^1], Get(s, "k", storedKind));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_keys_give_defaults_and_delete_removes(string store)
    {
        var s = Make(store);
        Assert.False(s.HasKey("Coins"));
        Assert.Equal(5, s.GetInt("Coins", 5));
        // Without an explicit fallback a missing int reads as 0, and a missing string as empty
        // rather than null.
        Assert.Equal(0, s.GetInt("Coins"));
        Assert.Equal("", s.GetString("UserName"));

        s.SetInt("Coins", 10);
        s.SetString("UserName", "ann");
        s.DeleteKey("Coins");
        // Deleting a key that was never set must be harmless.
        s.DeleteKey("never-set");
        Assert.False(s.HasKey("Coins"));
        Assert.Equal(5, s.GetInt("Coins", 5));
        Assert.True(s.HasKey("UserName"));

        s.DeleteAll();
        Assert.False(s.HasKey("UserName"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_changes_type_when_written_with_another(string store)
    {
        var s = Make(store);
        s.SetInt("k", 3);
        s.SetString("k", "three");
        // A key has one value and one type: writing the string replaces the 3, so the int read
        // falls back to -1.
        Assert.Equal(-1, s.GetInt("k", -1));
        Assert.Equal("three", s.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_case_sensitive(string store)
    {
        var s = Make(store);
        s.SetInt("LevelNum", 4);
        Assert.False(s.HasKey("levelnum"));
        Assert.Equal(4, s.GetInt("LevelNum"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_survive_closing_and_reopening_the_file(bool syncEveryWrite)
    {
        // Both sync settings must keep the values after a normal close, which the end of this
        // block performs before the file is opened again.
        using (var s = SqlitePreferenceStore.Open(DbPath, syncEveryWrite: syncEveryWrite))
        {
            s.SetInt("LevelNum", 12);
            s.SetFloat("Volume", 0.75f);
            s.SetString("Hint1List", "1|4|9");
            s.SetInt("Gone", 1);
            s.DeleteKey("Gone");
        }
        using var again = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal(12, again.GetInt("LevelNum"));
        Assert.Equal(0.75f, again.GetFloat("Volume"));
        Assert.Equal("1|4|9", again.GetString("Hint1List"));
        Assert.False(again.HasKey("Gone"));
        Assert.Null(again.MovedAsidePath);
        // List gives key, type name and value as text, ordered by key and not by time of writing;
        // the deleted key leaves no trace.
        Assert.Equal([("Hint1List", "string", "1|4|9"), ("LevelNum", "int", "12"), ("Volume", "float", "0.75")], again.List());
    }

    [Fact]
    public void The_file_runs_in_wal_mode()
    {
        using (var s = SqlitePreferenceStore.Open(DbPath)) s.SetInt("a", 1);
        // A separate raw connection can see the mode because WAL is recorded in the database file.
        // Pooling is off so that disposing the connection really closes the file and the directory
        // can be deleted.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }

    [Fact]
    public void The_facade_forwards_to_the_installed_store()
    {
        using var rt = new Runtime(new ManualClock());
        var mine = new MemoryPreferenceStore();
        // Use returns the store it replaces, which is null here because nothing was installed on
        // this new runtime.
        Assert.Null(Preferences.Use(mine));
        Preferences.SetInt("Coins", 9);
        Assert.Equal(9, mine.GetInt("Coins"));
        // Checking deletion through the store as well shows that the facade keeps no copy of its
        // own.
        Preferences.DeleteAll();
        Assert.False(mine.HasKey("Coins"));
    }
}

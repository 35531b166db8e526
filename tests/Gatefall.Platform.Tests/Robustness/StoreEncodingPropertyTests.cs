/*
 * Checks the preference store with random data from CsCheck, on a database file that each test
 * instance creates and deletes. One test writes and reads through the store; the other plants rows
 * over a raw connection to the same file while the store is open, then compares the typed getters
 * with what the row's kind and value allow. The samples of a test share that one store, so they
 * run on a single thread and a repeated key simply replaces its row.
 */
using CsCheck;
using Gatefall.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Tests.Robustness;

/// <summary>The store's value encodings on a real file: every value comes back as written, and rows of any kind and
/// any stored type (what another tool or an older build may leave) read as the default instead of throwing.</summary>
public sealed class StoreEncodingPropertyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-enc-").FullName;
    private readonly SqlitePreferenceStore _store;

    public StoreEncodingPropertyTests() => _store = SqlitePreferenceStore.Open(Path.Combine(_dir, "prefs.db"));

    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static readonly Gen<string> Keys = Gen.String[Gen.Char, 0, 40];

    [Fact]
    public void Ints_floats_and_texts_read_back_as_written()
    {
        Gen.Select(Keys, Gen.Int, Gen.Float, Gen.String[Gen.Char, 0, 200]).Sample((key, i, f, s) =>
        {
            // The suffixes give the three values separate keys; under one key each write would
            // replace the one before.
            _store.SetInt(key + "#i", i);
            _store.SetFloat(key + "#f", f);
            _store.SetString(key + "#s", s);
            // The default differs from the written value by its lowest bit (4 becomes 5), so a
            // lost row cannot pass as a correct read.
            Assert.Equal(i, _store.GetInt(key + "#i", i ^ 1));
            // Compares bit patterns, because ordinary float equality would take -0 for 0.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(_store.GetFloat(key + "#f", 1f)));
            Assert.Equal(s, _store.GetString(key + "#s", s + "x"));
        }, iter: 300, threads: 1);
        Assert.Equal(0, _store.FailedWrites);
    }

    [Fact]
    public void Rows_of_any_kind_and_type_read_as_defaults_without_throwing()
    {
        var values = Gen.OneOf<object?>(Gen.Long.Select(v => (object?)v), Gen.Double.Select(v => (object?)v), Gen.String.Select(v => (object?)v),
            Gen.Byte.Array[0, 16].Select(v => (object?)v), Gen.Int[0, 0].Select(_ => (object?)null));
        var kinds = Gen.OneOf(Gen.Const("int"), Gen.Const("float"), Gen.Const("string"), Gen.String[Gen.Char, 0, 8]);
        using var raw = new SqliteConnection($"Data Source={_store.FilePath};Pooling=False");
        raw.Open();
        Gen.Select(Keys, kinds, values).Sample((key, kind, value) =>
        {
            using (var cmd = raw.CreateCommand())
            {
                cmd.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($k, $t, $v);";
                cmd.Parameters.AddWithValue("$k", key);
                cmd.Parameters.AddWithValue("$t", kind);
                cmd.Parameters.AddWithValue("$v", value ?? DBNull.Value);
                cmd.ExecuteNonQuery();
            }
            int i = _store.GetInt(key, -5);
            float f = _store.GetFloat(key, -5f);
            string s = _store.GetString(key, "default");
            // Only mismatches are asserted. With a matching kind the long may or may not fit an
            // int, so this test makes no claim about the result.
            if (!(kind == "int" && value is long)) Assert.Equal(-5, i);
            if (!(kind == "float" && value is double)) Assert.Equal(-5f, f);
            if (!(kind == "string" && value is string)) Assert.Equal("default", s);
            // The row must still be found even where all three getters answered with defaults.
            Assert.True(_store.TryGetEntry(key, out _, out _));
        }, iter: 400, threads: 1);
        Assert.NotEmpty(_store.List());
    }
}

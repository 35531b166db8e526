using Gatefall.Platform.Storage;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>Several writes made durable together on the SQLite store: another reader of the file (a later run after
/// a kill) sees all of them or none.</summary>
public sealed class StorageTransactionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gf-tx-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DbPath => Path.Combine(_dir, "prefs.db");

    [Fact]
    public void Another_reader_sees_none_of_the_group_until_it_commits_then_all_of_it()
    {
        using var store = SqlitePreferenceStore.Open(DbPath);
        using var other = SqlitePreferenceStore.Open(DbPath);
        store.SetInt("Coins", 500);
        store.RunInTransaction(() =>
        {
            store.SetInt("Coins", 400);
            store.SetString("UnlockedSkin", "7");
            // Inside the group the writer reads its own writes; the file's other reader still has the old state.
            Assert.Equal(400, store.GetInt("Coins"));
            Assert.Equal(500, other.GetInt("Coins"));
            Assert.False(other.HasKey("UnlockedSkin"));
        });
        Assert.Equal((400, "7"), (other.GetInt("Coins"), other.GetString("UnlockedSkin")));
    }

    [Fact]
    public void A_group_that_throws_leaves_nothing_and_the_store_keeps_working()
    {
        using (var store = SqlitePreferenceStore.Open(DbPath))
        {
            store.SetInt("Coins", 500);
            var e = Assert.Throws<InvalidOperationException>(() => store.RunInTransaction(() =>
            {
                store.SetInt("Coins", 400);
                store.RunInTransaction(() => store.SetString("UnlockedSkin", "7")); // a nested group joins the outer one
                throw new InvalidOperationException("stopped halfway");
            }));
            Assert.Equal("stopped halfway", e.Message);
            Assert.Equal(500, store.GetInt("Coins"));
            Assert.False(store.HasKey("UnlockedSkin"));
            store.SetInt("Page1BuyCount", 1);
        }
        using var reopened = SqlitePreferenceStore.Open(DbPath);
        Assert.Equal((500, false, 1), (reopened.GetInt("Coins"), reopened.HasKey("UnlockedSkin"), reopened.GetInt("Page1BuyCount")));
        Assert.Equal(0, reopened.FailedWrites);
    }
}

/*
 * Checks that the Game locator builds each manager on first read and then keeps handing out the
 * same one, and how Singleton creates and holds an instance. Both keep static state, so the tests
 * count on starting clean, and some assert that before they act. The recording store from the base
 * class shows which reads caused writes.
 */
using Gatefall.Framework;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The service locator and the one-instance holder behind it.</summary>
public sealed class GameTests : FreshProfileStore
{
    [Fact]
    public void The_profile_is_built_once_on_the_first_read()
    {
        // The missing key shows that no profile has been built yet. The first read writes the
        // starting values, and the second must add no write.
        Assert.False(Store.HasKey("Coins"));
        var first = Game.User;
        int writesAfterFirst = Store.Writes.Count;
        var second = Game.User;

        Assert.Same(first, second);
        Assert.Equal(writesAfterFirst, Store.Writes.Count);
        Assert.Single(Store.Writes, w => w.Key == "Coins");
    }

    /// <summary>
    /// The managers are wrapped in delegates because xUnit collects theory data before it
    /// constructs the test class; a direct read here would build them too early.
    /// </summary>
    public static TheoryData<string, Func<object>> Managers => new()
    {
        { "User", () => Game.User },
        { "LevelManager", () => Game.LevelManager },
        { "EventManager", () => Game.EventManager },
    };

    [Theory]
    [MemberData(nameof(Managers))]
    public void Each_manager_is_shared_after_its_first_read(string name, Func<object> read)
    {
        var first = read();
        Assert.True(ReferenceEquals(first, read()), $"{name} was built twice");
    }

    [Fact]
    public void A_second_Create_replaces_the_held_manager_but_not_the_one_the_locator_hands_out()
    {
        var handedOut = Game.LevelManager;
        Assert.Same(handedOut, Singleton<LevelManager1>.Instance);

        // Create overwrites the holder's slot, but Game keeps its own reference, so the two differ
        // from here on.
        var replacement = Singleton<LevelManager1>.Create();

        Assert.NotSame(handedOut, replacement);
        Assert.Same(replacement, Singleton<LevelManager1>.Instance);
        Assert.Same(handedOut, Game.LevelManager);
    }

    /// <summary>
    /// The primary constructor takes an argument, so there is no parameterless one for Create to
    /// call.
    /// </summary>
    private sealed class NoDefaultConstructor(int value)
    {
        public int Value { get; } = value;
    }

    private sealed class FailingManager
    {
        /// <summary>
        /// The constructor is private, so its exception also proves that Create can call non-public
        /// constructors.
        /// </summary>
        private FailingManager() => throw new InvalidDataException("profile unreadable");
    }

    [Fact]
    public void Create_names_a_type_that_cannot_be_built_and_keeps_the_slot_empty()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Singleton<NoDefaultConstructor>.Create());
        Assert.Contains(nameof(NoDefaultConstructor), e.Message);
        Assert.Null(Singleton<NoDefaultConstructor>.Instance);
    }

    [Fact]
    public void A_constructor_fault_reaches_the_caller_unwrapped()
    {
        // Assert.Throws demands this exact type, so an exception wrapped by reflection would fail
        // the test.
        var e = Assert.Throws<InvalidDataException>(() => Singleton<FailingManager>.Create());
        Assert.Equal("profile unreadable", e.Message);
        Assert.Null(Singleton<FailingManager>.Instance);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void All_modules_are_ready_only_when_analytics_and_ads_both_are(bool analysis, bool ads, bool all)
    {
        // Needs both flags to be down at the start; one left set by another test could distort the
        // cases below.
        Assert.False(Game.IsAllModuleInited);
        Game.IsAnalysisInited = analysis;
        Game.IsAdsInited = ads;
        Assert.Equal(all, Game.IsAllModuleInited);
    }

    [Fact]
    public void The_event_registry_starts_empty()
    {
        _ = Game.EventManager;
        Assert.Empty(EventManager.listeners);
    }
}

/*
 * Checks how SingletonBehaviour registers, rejects and clears instances, using one subclass that
 * records its hooks and one that opts out of surviving scene loads. Spawn creates the object on
 * the runtime that is current, and registration happens inside AddComponent, so Instance can be
 * read straight afterwards. Removal is checked only after a frame has run or a scene has loaded.
 * Instance and the Game services both follow the current runtime, which is why some tests swap the
 * runtime or leave its thread.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The single-instance rule of scene services: the first registers, a later duplicate removes itself.</summary>
public sealed class SingletonBehaviourTests : RuntimeFixture
{
    private sealed class LongLived : SingletonBehaviour<LongLived>
    {
        /// <summary>
        /// Filled in call order, so a test can check both which hooks ran and their sequence.
        /// </summary>
        public readonly List<string> Hooks = new();
        protected override void OnSingletonAwake() => Hooks.Add("awake");
        protected override void OnEnable() => Hooks.Add("enable");
        protected override void Start() => Hooks.Add("start");
        protected override void Update() => Hooks.Add("update");
    }

    private sealed class SceneBound : SingletonBehaviour<SceneBound>
    {
        protected override bool SurvivesSceneLoad => false;
    }

    /// <summary>
    /// The parent is set before the component is added, because registration runs during
    /// AddComponent and must already see the object's place in the hierarchy.
    /// </summary>
    private static T Spawn<T>(string name, Transform? parent = null) where T : Component
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Each_runtime_registers_its_own_instance_and_builds_its_own_managers()
    {
        var first = Spawn<LongLived>("Ads");
        Preferences.Store = new MemoryPreferenceStore();
        Game.Reset();
        var user = Game.User;

        // The new runtime is current only inside this block; the assertions after it show that
        // disposing it makes the first one current again, with its instance and managers intact.
        using (var other = new Runtime(new ManualClock()) { RethrowHookExceptions = true })
        {
            // Nothing registered on the new runtime yet: its own copy is no duplicate of the first's.
            Assert.Null(LongLived.Instance);
            var second = Spawn<LongLived>("Ads");
            other.RunFrames(1, Dt);
            Assert.Same(second, LongLived.Instance);
            Assert.False(second.IsDuplicate);
            Assert.NotSame(user, Game.User);
        }

        Assert.Same(first, LongLived.Instance);
        Assert.True(first.GameObject.IsLive);
        Assert.Same(user, Game.User);
    }

    [Fact]
    public void With_no_runtime_current_there_is_no_instance_and_the_locator_says_why()
    {
        Spawn<LongLived>("Ads");
        LongLived? seen = null;
        InvalidOperationException? locator = null;
        // A fresh thread has no current runtime, unlike the test's own thread. Record.Exception
        // keeps the locator's exception from escaping the thread, and Join guarantees both results
        // are written before they are read.
        var thread = new Thread(() =>
        {
            seen = LongLived.Instance;
            locator = Record.Exception(() => Game.User) as InvalidOperationException;
        });
        thread.Start();
        thread.Join();

        Assert.Null(seen);
        Assert.NotNull(locator);
        Assert.StartsWith("The service locator:", locator!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_instance_registers_and_a_duplicate_removes_its_own_object_without_running()
    {
        var first = Spawn<LongLived>("Ads");
        var duplicate = Spawn<LongLived>("Ads (scene copy)");
        Frames(2);

        Assert.Same(first, LongLived.Instance);
        Assert.True(first.GameObject.IsLive);
        Assert.False(duplicate.GameObject.IsLive);
        Assert.True(duplicate.IsDuplicate);
        Assert.Empty(duplicate.Hooks);
        // Two frames give one start and two updates, with start ahead of the first update.
        Assert.Equal(["awake", "enable", "start", "update", "update"], first.Hooks);
    }

    [Fact]
    public void Instance_is_cleared_when_the_registered_one_goes_and_the_next_one_registers()
    {
        var first = Spawn<LongLived>("Ads");
        GameObject.Destroy(first.GameObject);
        Frames(1);
        Assert.Null(LongLived.Instance);

        var next = Spawn<LongLived>("Ads");
        Assert.Same(next, LongLived.Instance);
        Assert.False(next.IsDuplicate);
    }

    /// <summary>
    /// Tearing down a duplicate must not clear Instance, since the duplicate was never the
    /// registered one.
    /// </summary>
    [Fact]
    public void A_duplicate_going_away_leaves_the_registered_instance_in_place()
    {
        var first = Spawn<SceneBound>("UIManager");
        _ = Spawn<SceneBound>("UIManager");
        Frames(1);
        Assert.Same(first, SceneBound.Instance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_lived_service_survives_a_scene_load_and_a_scene_bound_one_does_not(bool underParent)
    {
        var holder = new GameObject("Services");
        // With a parent, both services sit under the same scene object, so the long-lived one must
        // outlast its holder's scene too.
        var longLived = Spawn<LongLived>("GamePlay", underParent ? holder.Transform : null);
        var sceneBound = Spawn<SceneBound>("UIManager", underParent ? holder.Transform : null);
        // Supplies an empty detached root for the requested name, so the load needs no scene
        // content.
        Rt.SceneProvider = name => GameObject.CreateDetached(name);

        Rt.LoadSceneNow("Main");

        Assert.True(longLived.GameObject.IsLive);
        Assert.Same(longLived, LongLived.Instance);
        Assert.False(sceneBound.GameObject.IsLive);
        Assert.Null(SceneBound.Instance);
    }
}

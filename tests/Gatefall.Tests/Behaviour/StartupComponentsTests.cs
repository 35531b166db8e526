/*
 * Tests the components that start with the game: Analysis with its social SDK wrapper, and
 * MobileNotifications. A runtime on a manual clock is stepped frame by frame, which separates what
 * happens while a component is added from what waits for the SDK to finish initialising. The fake
 * back ends record or throw on activation, and a memory log sink captures the messages. Each test
 * must choose its SDK back end before it adds Analysis, since adding the component starts the
 * wrapper.
 */
using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Social;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The analytics modules with the social SDK's app activation, the notification place holder, and the
/// launch scene that makes them (with the attribution script) for the whole run.</summary>
public sealed class StartupComponentsTests : IDisposable
{
    /// <summary>
    /// As a field initialiser it runs before the constructor body, so a runtime exists when the
    /// store is set. Rethrowing makes an exception that escapes a hook fail the test.
    /// </summary>
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly MemoryLogSink _log = new();

    public StartupComponentsTests()
    {
        Preferences.Store = new MemoryPreferenceStore();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // The log outlives a single test, so the sink is taken out again to keep later messages
        // away from it.
        Log.RemoveSink(_log);
        _rt.Dispose();
    }

    /// <summary>A social SDK whose activations the test sees; its app id decides whether initialisation works.</summary>
    private sealed class CountingSocial : ISocialBackend
    {
        public readonly List<string> Sent = new();
        public void SendActivation(string appId) => Sent.Add(appId);
    }

    public static TheoryData<string, int> AppIds => new()
    {
        // the SDK's application id, activations sent once it finished starting
        { "gatefall-desktop", 1 },
        { "", 0 },
    };

    [Theory]
    [MemberData(nameof(AppIds))]
    public void Analysis_marks_analytics_started_at_once_and_the_social_sdk_activates_once_it_is_initialised(string appId, int activations)
    {
        var social = new CountingSocial();
        SocialSdk.Use(social, appId);

        var analysis = new GameObject("Analysis").AddComponent<Analysis>();

        Assert.True(Game.IsAnalysisInited);
        Assert.IsType<FBWrapper>(Assert.Single(analysis.list));
        // Nothing is sent yet, although analytics already counts as started: activation waits for
        // the SDK's initialisation, which completes in the next frame.
        Assert.Empty(social.Sent);
        _rt.Frame(1f / 60f);
        Assert.Equal(activations, social.Sent.Count);
        Assert.Equal(activations == 1, SocialSdk.IsInitialized);
        Assert.Contains(_log.Lines, l => activations == 1 ? l.EndsWith("app id " + appId, StringComparison.Ordinal) : l.StartsWith("Failed to initialise", StringComparison.Ordinal));
    }

    [Fact]
    public void An_already_initialised_sdk_activates_at_once()
    {
        var social = new CountingSocial();
        SocialSdk.Use(social, "app");
        SocialSdk.Init(() => { });
        _rt.Frame(1f / 60f);

        // The SDK is ready by now, so Init sends the activation itself and no further frame is
        // run.
        new FBWrapper().Init();

        Assert.Equal(["app"], social.Sent);
    }

    private sealed class ThrowingSocial : ISocialBackend
    {
        public void SendActivation(string appId) => throw new InvalidOperationException("the SDK fell over");
    }

    [Fact]
    public void A_social_sdk_that_throws_is_logged_as_a_warning_and_start_up_goes_on()
    {
        SocialSdk.Use(new ThrowingSocial(), "app");
        // Initialising first makes the back end throw while Analysis is being added, not in a
        // later callback. The runtime rethrows hook exceptions, so the test passes only if
        // start-up catches this one.
        SocialSdk.Init(() => { });
        _rt.Frame(1f / 60f);

        new GameObject("Analysis").AddComponent<Analysis>();

        Assert.True(Game.IsAnalysisInited);
        Assert.Contains(_log.Lines, l => l.Contains("the SDK fell over", StringComparison.Ordinal));
    }

    [Fact]
    public void Later_copies_of_analysis_and_notifications_remove_themselves()
    {
        var analysis = new GameObject("Analysis").AddComponent<Analysis>();
        var notifications = new GameObject("MobileNotifications").AddComponent<MobileNotifications>();
        var analysis2 = new GameObject("Analysis").AddComponent<Analysis>();
        var notifications2 = new GameObject("MobileNotifications").AddComponent<MobileNotifications>();
        // The frame completes the removal of the two later copies.
        _rt.Frame(1f / 60f);

        Assert.Same(analysis, Analysis.Instance);
        Assert.Same(notifications, MobileNotifications.Instance);
        Assert.Single(analysis.list);
        Assert.False(analysis2.GameObject.IsLive);
        Assert.False(notifications2.GameObject.IsLive);
        Assert.True(analysis.GameObject.SurvivesSceneLoad && notifications.GameObject.SurvivesSceneLoad);
        // Starting the notifications component must not write a last login time.
        Assert.False(Preferences.HasKey(MobileNotifications.LastLoginTimeKey));
    }
}

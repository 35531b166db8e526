/*
 * Boots the game into its "Launch" scene on a manual clock and steps it in fixed frames, so the
 * splash's schedule can be checked in whole frames. The constructor does the boot, so each test
 * begins with the splash already made. Most of the checks take an object before the scene change
 * and compare it with what is found afterwards, to show that it was neither replaced nor doubled.
 */
using Gatefall.Analytics;
using Gatefall.Feedback;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;
using Gatefall.Screens;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The splash: 0.5 s and two frames, the load of "Main", two frames and 0.5 s more, then it is gone.</summary>
public sealed class LaunchTests : IDisposable
{
    // 1/16 s frames: 0.5 s is exactly eight of them.
    private const float Dt = 1f / 16f;
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly GameBoot _boot;

    public LaunchTests()
    {
        // Set before GameBoot.Start, so that code running during the boot finds this in-memory SDK
        // with its fixed time.
        AnalyticsSdk.Shared = new AnalyticsSdk(new MemoryAnalyticsSink(), new RemoteConfigSource(), new ManualClock(), () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        _boot = GameBoot.Start(_rt, new GameBootOptions { Store = new MemoryPreferenceStore(), Seed = 3, Scene = "Launch" });
    }

    public void Dispose()
    {
        _rt.Dispose();
        _boot.Dispose();
    }

    [Fact]
    public void The_splash_loads_the_game_scene_and_closes_on_its_schedule()
    {
        Assert.Equal("Launch", _rt.ActiveScene);
        var splash = Launch.Instance!;
        Assert.True(splash.GameObject.SurvivesSceneLoad);

        int loadedAt = -1, closedAt = -1;
        // Gives up after 40 frames, or 2.5 s. A splash that never loads or never closes leaves its
        // value at -1, which the ranges below reject.
        for (int frame = 1; frame <= 40 && closedAt < 0; frame++)
        {
            _rt.RunFrames(1, Dt);
            if (loadedAt < 0 && _rt.ActiveScene == "Main") loadedAt = frame;
            if (loadedAt > 0 && Launch.Instance is null) closedAt = frame;
        }
        // The 0.5 s wait ends in frame 8; two more frames, then the load lands at the end of the next.
        Assert.InRange(loadedAt, 10, 11);
        // Two frames and eight more for the 0.5 s make 10; the range leaves one frame of slack.
        Assert.InRange(closedAt - loadedAt, 10, 11);
        // A cleared Instance does not prove that the object is gone, so the reference taken at the
        // start is checked too.
        Assert.False(splash.IsLive);
        Assert.NotNull(Gatefall.Gameplay.GamePlay.Instance);
        Assert.NotNull(VibratorAndroid.Instance);
    }

    [Fact]
    public void The_start_up_components_made_by_the_launch_scene_live_on_in_the_game_scene()
    {
        var tenjin = Assert.Single(_rt.FindObjectsOfType<TenjinScript>());
        var analysis = Analysis.Instance!;
        var notifications = MobileNotifications.Instance!;
        Assert.True(Gatefall.Framework.Game.IsAnalysisInited);

        // 30 frames are 1.875 s, longer than the 22 frames the splash may take at most.
        _rt.RunFrames(30, Dt);

        Assert.Equal("Main", _rt.ActiveScene);
        // Single rules out a second copy made by the game scene, and Same rules out a replacement.
        Assert.Same(tenjin, Assert.Single(_rt.FindObjectsOfType<TenjinScript>()));
        Assert.True(tenjin.AskedThisRun);
        Assert.Same(analysis, Analysis.Instance);
        Assert.Same(notifications, MobileNotifications.Instance);
    }

    [Fact]
    public void The_ad_facade_made_by_the_launch_scene_is_the_one_the_game_scene_keeps()
    {
        var facade = Gatefall.Advertising.Ads.Instance!;
        Assert.True(facade.GameObject.SurvivesSceneLoad);

        _rt.RunFrames(30, Dt);

        Assert.Equal("Main", _rt.ActiveScene);
        Assert.Same(facade, Gatefall.Advertising.Ads.Instance);
        Assert.Single(_rt.FindObjectsOfType<Gatefall.Advertising.Ads>());
    }

    [Fact]
    public void A_second_splash_removes_itself_at_once()
    {
        var first = Launch.Instance!;
        var second = new GameObject("Splash 2").AddComponent<Launch>();
        // The duplicate gets one frame to remove itself, and the first splash must keep the
        // Instance slot.
        _rt.RunFrames(1, Dt);
        Assert.False(second.IsLive);
        Assert.Same(first, Launch.Instance);
    }

    [Fact]
    public void Close_clears_the_instance_and_removes_the_splash()
    {
        var splash = Launch.Instance!;
        splash.Close();
        // Instance is cleared within Close itself, while the object is checked only after the next
        // frame.
        Assert.Null(Launch.Instance);
        _rt.RunFrames(1, Dt);
        Assert.False(splash.IsLive);
    }
}

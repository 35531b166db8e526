using Gatefall.Advertising;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Gameplay.Levels;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>A network that never answers, answers twice or throws from its SDK calls: the request still answers
/// once, the game plays on through NEXT, and the log says what happened.</summary>
/// <remarks>Runs alone: a played level brings up all three adapters, and their start-up lines would reach the log sinks
/// of adapter tests running beside it (the log is the process's).</remarks>
[Collection(ProcessStateCollection.Name)]
public sealed class AdSimFaultyNetworkTests
{
    private static string Faulty(string mode) =>
        "{\"seed\":7,\"networks\":{\"admob\":{\"default\":{\"fill\":0,\"failure\":\"" + mode + "\",\"latency\":[0.2,0.4]}}}}";

    public static TheoryData<string, string> Modes => new()
    {
        { "never", "taken and never answered" },
        { "twice", "will answer twice" },
        { "throws", "throws" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void An_interstitial_request_on_a_faulty_network_answers_exactly_once(string mode, string logged)
    {
        using var rig = new AdMobRig(Faulty(mode));
        // The start-up preload's throw is the game's to survive, not the test's to rethrow.
        rig.Ads.Runtime.RethrowHookExceptions = false;
        rig.Ads.StartReady();
        rig.Seconds(1);
        var calls = new List<(bool Succ, bool Rewarded, Advertiser Ad, int Frame)>();
        rig.Facade.ShowInterstitial(rig.Ads.Record(calls));
        rig.Seconds(8);

        Assert.Single(calls);
        // A network that answered twice left an ad it says is loaded, so its show may serve; the others cannot.
        if (mode != "twice") Assert.False(calls[0].Succ);
        Assert.Null(rig.Sim.Overlay);
        Assert.Contains(rig.Ads.DebugLog, l => l.Contains("Ad simulator: admob Interstitial", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));

        // Asked again, it answers again, once.
        rig.Facade.ShowInterstitial(rig.Ads.Record(calls));
        rig.Seconds(8);
        Assert.Equal(2, calls.Count);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Levels_play_on_through_next_while_the_network_is_faulty(string mode, string logged)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var results = LevelRun.RunLevels(new LevelRunOptions
            {
                Level = null,
                Route = Route(1),
                RouteFor = Route,
                Levels = 4,
                Seed = 3,
                MaxSeconds = 40,
                AdSim = AdSimProfile.Parse(Faulty(mode)),
            });

            // Levels 3 and 4 end with NEXT presses the pacing finds due; each still led to the next level.
            Assert.Equal([1, 2, 3, 4], results.Select(r => r.Level));
            Assert.All(results, r => Assert.Equal(LevelRunResult.Success, r.Verdict));
            var inter = results[^1].Ads!.Single(a => a.Network == "admob" && a.Format == AdSimFormat.Interstitial).Counts;
            Assert.True(inter.Requests >= 2, $"{inter.Requests} interstitial requests");
            if (mode != "twice") Assert.Equal(0, inter.Shows);
            Assert.Contains(log.Lines, l => l.Contains("Ad simulator: admob Interstitial", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static Platform.Input.InputScript? Route(int level) =>
        ReferenceRoute.Build(level, 3, false, out string error) ?? throw new Xunit.Sdk.XunitException(error);
}

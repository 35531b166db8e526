using System.Net;
using Gatefall.Advertising;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The live-ops server in this process, documents stored through its admin API, and the game's Main scene booted
/// headless against it with the host's own set-up of the remote-configuration client: a fetched interstitial order
/// and rule take effect at the next request; a failed fetch is logged and changes nothing.
/// </summary>
public sealed class LiveOpsEndToEndTests : IDisposable
{
    private const string BuiltInInterOrder = "a2,a1,f1,f2,u";
    private const string FetchedInterOrder = "a1,u";
    /// <summary>The client's timeout in a run whose fetch meets a fault: short, so the timeout case stays quick.</summary>
    private static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(3);
    /// <summary>The client's timeout in a run whose fetch must succeed: a cold server's first answer on a loaded
    /// machine has taken longer than <see cref="ClientTimeout"/>.</summary>
    private static readonly TimeSpan SuccessTimeout = TimeSpan.FromSeconds(30);

    private readonly string _data = Directory.CreateTempSubdirectory("gatefall-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>One run of the game: its scene, its log, and the fetch's outcome as the ad log reports it.</summary>
    private sealed class GameRun : IDisposable
    {
        public readonly MemoryLogSink Log = new();
        public readonly ScreenScene Scene;

        public GameRun(LiveOpsServerFixture server, string dataFolder, TimeSpan? clientTimeout = null)
        {
            Scene = new ScreenScene(level: 2, beforeBoot: () =>
            {
                Logger.Enable = true;
                Platform.Log.AddSink(Log);
                AdNetworks.Register(Advertiser.AdMob, () => new TestAdapter(Advertiser.AdMob));
                RemoteConfigSetup.Install(server.Address.ToString(), dataFolder, clientTimeout ?? SuccessTimeout);
            });
            FramePump.Until(Scene.Rt, () => Log.Lines.Any(l => l.StartsWith("[ads]Fetch encountered", StringComparison.Ordinal)
                || l.StartsWith("[ads]Remote data loaded and ready", StringComparison.Ordinal)));
        }

        public Ads Ads => Ads.Instance ?? throw new InvalidOperationException("the game scene has no ad facade");

        /// <summary>The order the next interstitial request walks, as the facade logs it when it rebuilds the list.</summary>
        public string NextInterstitialOrder()
        {
            int before = Log.Lines.Count;
            Ads.ShowInterstitial(null);
            var line = Log.Lines.Skip(before).First(l => l.StartsWith("[ads]SortInterstitial: ", StringComparison.Ordinal));
            Scene.Run(0.5f);
            return line["[ads]SortInterstitial: ".Length..];
        }

        /// <summary>Whether an interstitial is due after level 2 once 1.5 s have passed since the facade started.</summary>
        public bool InterstitialDueAtLevel2()
        {
            ((ManualClock)Scene.Rt.Clock).Advance(1.5);
            return Ads.CanPlayInterstitial(2);
        }

        public void Dispose()
        {
            Scene.Rt.MakeCurrent();
            // As the host does at quit: the activated values reach the disk before the run ends.
            RemoteConfigSetup.Shutdown();
            Platform.Log.RemoveSink(Log);
            Scene.Dispose();
        }
    }

    private static void StoreDocuments(LiveOpsServerFixture server)
    {
        server.Put("ad_inter", $$"""{"default": "{{FetchedInterOrder}}"}""");
        server.Put("ad_inter_country", """{" 2|1 ": ["default"], "local": []}""");
    }

    [Fact]
    public async Task A_fetched_order_and_rule_take_effect_at_the_next_request_and_serve_the_next_run()
    {
        await using var server = new LiveOpsServerFixture();
        StoreDocuments(server);

        using (var run = new GameRun(server, _data))
        {
            Assert.Contains("[ads]Fetch completed successfully!", run.Log.Lines);
            Assert.Equal(FetchedInterOrder, run.NextInterstitialOrder());
            Assert.True(run.InterstitialDueAtLevel2());
        }

        // The next run starts on the activated values even while the server is down.
        server.Fault = http => { http.Response.StatusCode = 503; return Task.CompletedTask; };
        using var next = new GameRun(server, _data);
        Assert.Contains("[ads]Fetch failed for unknown reason", next.Log.Lines);
        Assert.Equal(FetchedInterOrder, next.NextInterstitialOrder());
        Assert.True(next.InterstitialDueAtLevel2());
    }

    private static readonly Dictionary<string, Func<HttpContext, Task>> Faults = new()
    {
        ["429"] = http => { http.Response.StatusCode = 429; http.Response.Headers.RetryAfter = "30"; return Task.CompletedTask; },
        ["500"] = http => { http.Response.StatusCode = 500; return Task.CompletedTask; },
        // Far past the client's timeout; the client's giving up aborts the request.
        ["timeout"] = http => Task.Delay(ClientTimeout * 20, http.RequestAborted).ContinueWith(_ => { }),
        ["malformed JSON"] = http => http.Response.WriteAsync("{\"ad_inter\": "),
        ["wrong shape"] = http => http.Response.WriteAsync("""{"ad_inter_country": {" 2|1 ": ["default"]}}"""),
    };

    public static TheoryData<string, bool> FaultRuns()
    {
        var data = new TheoryData<string, bool>();
        foreach (var fault in Faults.Keys)
        {
            data.Add(fault, false);
            data.Add(fault, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FaultRuns))]
    public async Task A_failed_fetch_is_logged_and_leaves_the_defaults_or_the_last_activated_values(string fault, bool earlierRun)
    {
        await using var server = new LiveOpsServerFixture();
        StoreDocuments(server);
        if (earlierRun)
        {
            using var first = new GameRun(server, _data);
            Assert.Contains("[ads]Fetch completed successfully!", first.Log.Lines);
        }

        server.Fault = Faults[fault];
        using var run = new GameRun(server, _data, ClientTimeout);
        Assert.Contains("[ads]Fetch encountered an error.", run.Log.Lines);
        if (fault == "429") Assert.Contains(run.Log.Lines, l => l.StartsWith("[ads]Fetch throttled until ", StringComparison.Ordinal));
        else Assert.Contains("[ads]Fetch failed for unknown reason", run.Log.Lines);
        Assert.Equal(earlierRun ? FetchedInterOrder : BuiltInInterOrder, run.NextInterstitialOrder());
        Assert.Equal(earlierRun, run.InterstitialDueAtLevel2());
    }

    [Fact]
    public async Task The_real_rate_limit_throttles_a_second_run_within_the_window_and_it_keeps_the_first_runs_values()
    {
        await using var server = new LiveOpsServerFixture(fetchPermitLimit: 1, fetchWindow: TimeSpan.FromMinutes(1));
        StoreDocuments(server);
        using (var first = new GameRun(server, _data)) Assert.Equal(FetchedInterOrder, first.NextInterstitialOrder());

        using var second = new GameRun(server, _data);
        Assert.Contains(second.Log.Lines, l => l.StartsWith("[ads]Fetch throttled until ", StringComparison.Ordinal));
        Assert.Equal(FetchedInterOrder, second.NextInterstitialOrder());
    }

    [Fact]
    public async Task A_wrong_shaped_document_is_refused_by_name_and_one_that_reaches_the_game_anyway_falls_back_to_the_defaults()
    {
        await using var server = new LiveOpsServerFixture();
        using var refused = await server.Admin.PutAsync("ad_inter_country", new StringContent("""{"2|1": "default"}"""));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("RuleNotArray", await refused.Content.ReadAsStringAsync());

        // A server that skipped the check: the texts arrive, and the game's readers fall back on their own.
        server.Fault = http => http.Response.WriteAsync("""{"ad_inter": "[\"a1\"]", "ad_inter_country": "{\"2|1\": \"default\"}"}""");
        using var run = new GameRun(server, _data);
        Assert.Contains("[ads]Fetch completed successfully!", run.Log.Lines);
        Assert.Equal(AdsRemoteConfig.default_config, run.NextInterstitialOrder());
        Assert.False(run.InterstitialDueAtLevel2());
        Assert.Contains(run.Log.Lines, l => l.StartsWith("[ads]GetInterstitialRuler failed", StringComparison.Ordinal) || l == "[ads]ruler:null");
    }
}

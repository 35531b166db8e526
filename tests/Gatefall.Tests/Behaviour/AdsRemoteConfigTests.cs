/*
 * Checks which order string or interstitial rule a country gets, and how the start-up of the
 * remote config service affects that. The getters use the built-in documents until the service is
 * ready and go back to built-in values when a fetched document is no use. A test sets the region
 * and the server documents, starts the facade so that the dependency check, defaults, fetch and
 * activation can run over the frames, and then calls a getter. Besides the result, the ad log and
 * the service's events show which source was read.
 */
using Gatefall.Advertising;
using Gatefall.Platform.Device;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Order strings and interstitial rules per country, from the built-in documents and from the service.</summary>
public sealed class AdsRemoteConfigTests : IDisposable
{
    private AdsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The region is fixed when a rig is made, so another region takes a new rig. The old one is
    /// disposed first so that two are never alive together. Whatever was set on the old rig is
    /// lost, so tests call this before anything else.
    /// </summary>
    private void OnDevice(string region)
    {
        _rig.Dispose();
        _rig = new AdsRig(region);
    }

    /// <summary>
    /// DE gets the same three orders as a device with no region, while US, CN, TR and BR each
    /// differ from those in at least one.
    /// </summary>
    public static TheoryData<string, string, string, string> BuiltInOrders => new()
    {
        // device region, banner, interstitial, rewarded
        { "US", "a2,a1,f1,f2,u", "a2,a1,f1,f2,u", "f2,u,f1,a1,a2" },
        { "CN", "a1,a2,f1,f2,u", "u,f2,a1,a2,f1", "u,f2,a1,a2,f1" },
        { "TR", "a1,a2,f1,f2,u", "f2,f1,u,a1,a2", "f2,u,f1,a1,a2,a3,f3" },
        { "BR", "a1,a2,f1,f2,u", "a2,a1,u,f2,f1", "f2,u,f1,a1,a2,a3,f3" },
        { "DE", "a1,a2,f1,f2,u", "a2,a1,f1,f2,u", "f2,u,f1,a1,a2" },
        { "", "a1,a2,f1,f2,u", "a2,a1,f1,f2,u", "f2,u,f1,a1,a2" },
    };

    [Theory]
    [MemberData(nameof(BuiltInOrders))]
    public void Before_the_service_is_ready_the_orders_come_from_the_built_in_documents(string region, string banner, string inter, string rewarded)
    {
        OnDevice(region);

        Assert.Equal(banner, AdsRemoteConfig.GetBannerOrder());
        Assert.Equal(inter, AdsRemoteConfig.GetInterstitialOrder());
        Assert.Equal(rewarded, AdsRemoteConfig.GetRewardedVideoOrder((AdPlacement)4));

        var log = _rig.AdLog;
        // Each of the three getters looks up the document and the country anew, so each line
        // appears three times.
        Assert.Equal(3, log.Count(l => l == "got local config"));
        Assert.Equal(3, log.Count(l => l == "country: " + (region == "" ? "unknown" : region.ToLowerInvariant())));
        // The facade was never started here, and the getters must manage without touching the
        // service.
        Assert.Empty(_rig.Service.Events);
    }

    [Theory]
    [InlineData("C.UTF-8", "unknown", "a1,a2,f1,f2,u")]
    [InlineData("en_US.UTF-8", "us", "a2,a1,f1,f2,u")]
    public void On_the_desktop_the_country_is_the_region_of_the_locale(string lang, string country, string banner)
    {
        // The lookup answers for LANG alone, so the locale variables of the machine that runs the
        // test have no influence. "C.UTF-8" has no region part and therefore gives an unknown
        // country.
        DeviceServices.Use(new DesktopDeviceServices(k => k == "LANG" ? lang : null, OsFamily.Linux));

        Assert.Equal(banner, AdsRemoteConfig.GetBannerOrder());
        Assert.Contains("country: " + country, _rig.AdLog);
    }

    [Fact]
    public void The_service_takes_the_built_in_documents_as_its_defaults()
    {
        _rig.StartReady();

        // The service holds the very strings the built-in path uses, so a key the server does not
        // supply still yields the same order.
        Assert.Equal(new Dictionary<string, string>
        {
            ["ad_banner"] = AdsRemoteConfig.local_banner_order_str,
            ["ad_inter"] = AdsRemoteConfig.local_interstitial_order_str,
            ["ad_config"] = AdsRemoteConfig.local_rewarded_video_order_str,
            ["ad_inter_country"] = AdsRemoteConfig.local_interstitial_ruler_str,
        }, _rig.Service.Defaults);
        Assert.Equal("[qv]init ads", _rig.Service.Events[0]);
        Assert.Equal([TimeSpan.Zero], _rig.Service.Fetches);
    }

    /// <summary>
    /// Blank text counts as absent at each stage: a space as option and as setting, with no region,
    /// ends in "unknown", and so does a region of spaces. The winner is put in lower case, so "De"
    /// becomes "de".
    /// </summary>
    public static TheoryData<string, string?, string, string> CountrySources => new()
    {
        // --country, AdCountry setting, region, country used
        { "", null, "US", "us" },
        { "", "De", "US", "de" },
        { "BR", "de", "US", "br" },
        { " ", " ", "", "unknown" },
        { "", null, "  ", "unknown" },
    };

    [Theory]
    [MemberData(nameof(CountrySources))]
    public void The_option_wins_over_the_setting_which_wins_over_the_region(string option, string? setting, string region, string used)
    {
        OnDevice(region);
        AdsRemoteConfig.CountryOption = option;
        // A null row leaves the setting unwritten, which is a different case from storing a blank
        // one.
        if (setting is not null) Preferences.SetString(AdsRemoteConfig.CountrySettingKey, setting);

        // Called for its log line, which names the country; the order itself does not matter here.
        AdsRemoteConfig.GetBannerOrder();

        Assert.Contains("country: " + used, _rig.AdLog);
    }

    [Fact]
    public void A_game_booted_with_a_country_reads_that_countrys_orders()
    {
        using var game = GameHarness.Start(new GameHarnessOptions { Resources = GameHarness.FixtureResources(("L1", GameHarness.HoldingLevel("L1"))), Country = "cn" });

        // AdsRemoteConfig is static, so the getter can be asked directly once the game has booted.
        // The value is the built-in interstitial order for cn.
        Assert.Equal("u,f2,a1,a2,f1", AdsRemoteConfig.GetInterstitialOrder());
    }

    /// <summary>
    /// The country's own key beats "default", and a "local" key sends the reader to the built-in
    /// document. A document that names neither the country nor a default falls back without a
    /// logged failure, whereas text that is not a JSON object logs one. A value of the wrong type
    /// also fails the read: with "us": 5 the built-in order is used, not the "u" under "default".
    /// </summary>
    public static TheoryData<string, string, string, string[], int> RemoteOrders => new()
    {
        // remote banner document, device region, order, service events of the read, failures logged
        { """{ "default": "u,a1" }""", "US", "u,a1", ["remote ad config"], 0 },
        { """{ "us": "a3", "default": "u" }""", "US", "a3", ["remote ad config"], 0 },
        { """{ "de": "a3", "local": "" }""", "US", "a1,a2,f1,f2,u", ["local ad config", "local ad config"], 0 },
        { """{ "gb": "a3" }""", "US", "a1,a2,f1,f2,u", ["remote ad config", "local ad config"], 0 },
        { "not json", "US", "a1,a2,f1,f2,u", ["local ad config"], 1 },
        { """["a1"]""", "US", "a1,a2,f1,f2,u", ["local ad config"], 1 },
        { """{ "us": 5, "default": "u" }""", "US", "a1,a2,f1,f2,u", ["remote ad config", "local ad config"], 1 },
        { "", "US", "a1,a2,f1,f2,u", ["local ad config"], 1 },
    };

    [Theory]
    [MemberData(nameof(RemoteOrders))]
    public void A_fetched_order_document_is_read_for_the_device_country(string document, string region, string order, string[] events, int failures)
    {
        OnDevice(region);
        _rig.Service.Server[AdsRemoteConfig.ad_banner] = document;
        _rig.StartReady();
        // Start-up leaves events and log lines of its own. Clearing the events and noting the log
        // length leaves just what the read adds.
        _rig.Service.Events.Clear();
        int logged = _rig.AdLog.Count;

        Assert.Equal(order, AdsRemoteConfig.GetBannerOrder());

        Assert.Equal(events, _rig.Service.Events);
        Assert.Equal(failures, _rig.AdLog.Skip(logged).Count(l => l.StartsWith("GetConfigStr failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unavailable_dependencies_leave_the_built_in_documents_for_the_whole_run()
    {
        _rig.Service.Dependencies = DependencyStatus.UnavailableMissing;
        _rig.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "u" }""";
        _rig.Start();
        // Ten frames give a fetch or a read time to show up, and neither may.
        _rig.Frames(10);

        Assert.Equal(DependencyStatus.UnavailableMissing, AdsRemoteConfig.dependencyStatus);
        Assert.False(AdsRemoteConfig.isRemoteConfigInitialized);
        Assert.Contains("Could not resolve all remote config dependencies: UnavailableMissing", _rig.AdLog);
        Assert.Equal("a2,a1,f1,f2,u", AdsRemoteConfig.GetInterstitialOrder());
        Assert.Equal(0, _rig.Service.Reads);
        Assert.Empty(_rig.Service.Fetches);
        Assert.Empty(_rig.Service.Events);
    }

    [Fact]
    public void With_the_service_switched_off_nothing_is_asked_of_it()
    {
        AdsRemoteConfig.EnableRemoteConfig = false;
        _rig.Start();
        _rig.Frames(4);

        Assert.Equal(0, _rig.Service.DependencyChecks);
        // No check was made, so this is the status held without an answer from the service.
        Assert.Equal(DependencyStatus.UnavailableOther, AdsRemoteConfig.dependencyStatus);
    }

    [Fact]
    public void Defaults_the_service_did_not_take_leave_the_built_in_documents()
    {
        // When setting the defaults fails, start-up stops there: the fetch that would follow is
        // not made, and the getters stay with the built-in documents.
        _rig.Service.DefaultsOutcome = ServiceTaskOutcome.Faulted;
        _rig.Start();
        _rig.Frames(6);

        Assert.False(AdsRemoteConfig.isRemoteConfigInitialized);
        Assert.Empty(_rig.Service.Fetches);
        Assert.Equal("a2,a1,f1,f2,u", AdsRemoteConfig.GetBannerOrder());
    }

    /// <summary>
    /// The task outcome decides the first line, while the fetch status and failure reason decide
    /// the second. A failure with reason Unknown adds no second line; the "unknown reason" text
    /// belongs to Error. Activation happens only in the row that succeeds.
    /// </summary>
    public static TheoryData<ServiceTaskOutcome, LastFetchStatus, FetchFailureReason, string[], int> Fetches => new()
    {
        // fetch outcome, last fetch status, failure reason, lines after "Fetching data...", activations
        { ServiceTaskOutcome.Completed, LastFetchStatus.Success, FetchFailureReason.Unknown,
            ["Fetch completed successfully!", "Remote data loaded and ready (last fetch time 12/01/2026 08:30:00)."], 1 },
        { ServiceTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled,
            ["Fetch encountered an error.", "Fetch throttled until 12/01/2026 09:00:00"], 0 },
        { ServiceTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error,
            ["Fetch encountered an error.", "Fetch failed for unknown reason"], 0 },
        { ServiceTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Unknown, ["Fetch encountered an error."], 0 },
        { ServiceTaskOutcome.Canceled, LastFetchStatus.Pending, FetchFailureReason.Unknown,
            ["Fetch canceled.", "Latest Fetch call still pending."], 0 },
    };

    [Theory]
    [MemberData(nameof(Fetches))]
    public void The_one_fetch_of_the_run_reports_its_outcome_and_activates_only_a_success(
        ServiceTaskOutcome outcome, LastFetchStatus status, FetchFailureReason reason, string[] lines, int activations)
    {
        _rig.Service.FetchOutcome = outcome;
        _rig.Service.FetchInfo = new ConfigInfo(status, reason, new DateTime(2026, 12, 1, 8, 30, 0, DateTimeKind.Utc), new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc));
        _rig.StartReady();
        // Many more frames than start-up needs, so a retry after a failed fetch would show up as a
        // second entry in Fetches.
        _rig.Frames(20);

        // Order reads write "country" and "got" lines in between. Without them the start-up lines
        // stand next to each other, which the checks by position below rely on.
        var log = _rig.AdLog.Where(l => !l.StartsWith("country", StringComparison.Ordinal) && !l.StartsWith("got", StringComparison.Ordinal)).ToList();
        int at = log.IndexOf("Fetching data...");
        Assert.Equal("RemoteConfig configured and ready!", log[at - 1]);
        Assert.Equal(lines, log.Skip(at + 1).Take(lines.Length));
        Assert.Equal(activations, _rig.Service.Activations);
        Assert.Single(_rig.Service.Fetches);
    }

    [Fact]
    public void A_fetched_interstitial_order_takes_effect_at_the_next_request()
    {
        // The fetch at start-up stays unanswered, so the first request works from the defaults:
        // a2,a1 for us, which gives AdMob_1 and AdMob_0 with bidding off.
        _rig.Service.AnswerFetch = false;
        Ads.InterBidding = false;
        var ads = _rig.StartReady();
        ads.ShowInterstitial(null);
        Assert.Equal("AdMob_1,AdMob_0", string.Join(",", ads.m_interstitialAds));

        _rig.Service.AnswerFetch = true;
        _rig.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "a3" }""";
        _rig.Service.Fetch(TimeSpan.Zero, _ => { });
        _rig.Service.Activate();
        // Activation alone leaves the list as it was; the order string is read again only when an
        // interstitial is requested.
        Assert.Equal("AdMob_1,AdMob_0", string.Join(",", ads.m_interstitialAds));
        ads.ShowInterstitial(null);

        Assert.Equal("AdMob_2", string.Join(",", ads.m_interstitialAds));
    }

    /// <summary>
    /// A key is the start level and the interval in seconds, with outer spaces ignored: " 5|20 "
    /// gives 5 and 20. If us stands under both 2|30 and 6|10, the later one wins, and a blank key
    /// is passed over. A chosen key that cannot be parsed gives 3 and 15. A us match ahead of "bad"
    /// still gives 2 and 30, but with "bad" ahead of the us match the result is 3 and 15, even
    /// though a default entry came first.
    /// </summary>
    public static TheoryData<string, string, int, int, string?> Rules => new()
    {
        // rule document, device region, start level, interval, line logged (besides the country)
        { """{ "2|30": ["us", "gb"], "4|60": ["default"] }""", "US", 2, 30, null },
        { """{ "2|30": ["us", "gb"], "4|60": ["default"] }""", "GB", 2, 30, null },
        { """{ "2|30": ["us", "gb"], "4|60": ["default"] }""", "FR", 4, 60, null },
        { """{ "2|30": ["us"], "6|10": ["us"], "4|60": ["default"] }""", "US", 6, 10, null },
        { """{ "4|60": ["default"], "2|30": ["fr", "us"] }""", "US", 2, 30, null },
        { """{ " 5|20 ": ["default"] }""", "US", 5, 20, null },
        { """{ "5": ["default"] }""", "US", 3, 15, "ruler parse failed: 5" },
        { """{ "5|x": ["us"] }""", "US", 3, 15, "ruler parse failed: 5|x" },
        { """{ "|": ["us"] }""", "US", 3, 15, "ruler parse failed: |" },
        { """{ " ": ["us"], "4|60": ["default"] }""", "US", 4, 60, null },
        { """{ "4|60": ["gb"] }""", "US", 3, 15, "ruler:null" },
        { "not json", "US", 3, 15, "ruler:null" },
        { """["3|15"]""", "US", 3, 15, "ruler:null" },
        { """{ "2|30": ["us"], "bad": "us", "4|60": ["default"] }""", "US", 2, 30, null },
        { """{ "4|60": ["default"], "bad": {}, "2|30": ["us"] }""", "US", 3, 15, "ruler:null" },
        { """{ "2|30": [5, "us"] }""", "US", 2, 30, null },
        { "", "US", 3, 15, "ruler:null" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_interstitial_rule_is_the_last_one_listing_the_country_else_the_default_one(
        string document, string region, int start, int interval, string? line)
    {
        OnDevice(region);
        _rig.Service.Server[AdsRemoteConfig.ad_inter_country] = document;
        _rig.StartReady();
        int logged = _rig.AdLog.Count;

        AdsRemoteConfig.GetInterstitialRuler(out int startLevel, out int seconds);

        Assert.Equal((start, interval), (startLevel, seconds));
        // Lines about a failed read are left out along with the country, so the table needs to
        // name only the line that tells how the rule was settled.
        var lines = _rig.AdLog.Skip(logged).Where(l => !l.StartsWith("country", StringComparison.Ordinal) && !l.StartsWith("GetInterstitialRuler failed", StringComparison.Ordinal));
        Assert.Equal(line is null ? [] : [line], lines);
    }

    [Fact]
    public void The_rule_is_3_and_15_until_the_service_is_ready()
    {
        _rig.Service.Server[AdsRemoteConfig.ad_inter_country] = """{ "7|70": ["default"] }""";
        // Starts without waiting for the service to become ready. The document on the server says
        // 7 and 70, so reading it too early would show in the result.
        _rig.Start();

        AdsRemoteConfig.GetInterstitialRuler(out int start, out int interval);

        Assert.Equal((3, 15), (start, interval));
        Assert.Contains("GetInterstitialRuler: remote config not initialized", _rig.AdLog);
    }
}

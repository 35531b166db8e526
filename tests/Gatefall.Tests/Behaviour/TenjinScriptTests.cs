/*
 * Plays several starts of one installation against a scripted attribution service. The preference
 * store lives as long as the test, while Start replaces the runtime, the service and the script,
 * so whatever carries over from one start to the next has gone through the store. The service
 * counts requests and connects, and the log sink collects what the script writes. An answer,
 * whether or not it leads to a connect, sets the stored TenjinHasConnected flag that silences
 * later starts.
 */
using Gatefall.Analytics;
using Gatefall.Platform;
using Gatefall.Platform.Attribution;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The once-per-installation deep-link request and the connect rule, over starts of one installation
/// (one store, a new runtime per start).</summary>
public sealed class TenjinScriptTests : IDisposable
{
    /// <summary>
    /// Well formed: 32 characters, capital letters and digits. The malformed keys below each depart
    /// from this in one way.
    /// </summary>
    private const string Key = "QWERTYUIOPASDFGHJKLZXCVBNM123456";
    private readonly MemoryPreferenceStore _store = new();
    private readonly MemoryLogSink _log = new();
    private Runtime? _rt;

    /// <summary>
    /// The key has to be in the store before Start, since the script reads it while starting.
    /// </summary>
    public TenjinScriptTests() => _store.SetString(TenjinScript.ApiKeySetting, Key);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _rt?.Dispose();
    }

    /// <summary>One start of the game: a fresh runtime on the same store, the script made and its first frame run.</summary>
    private (TenjinScript Script, ScriptedAttributionBackend Service) Start(Dictionary<string, string>? answer)
    {
        // The previous start is torn down first, so no old script can hear pauses or write log
        // lines during the new one. On the first call there is no runtime yet.
        Log.RemoveSink(_log);
        _rt?.Dispose();
        _rt = new Runtime(new ManualClock()) { RethrowHookExceptions = true };
        // Added while this start's runtime is current, the sink hears this installation's lines only.
        Log.AddSink(_log);
        Preferences.Store = _store;
        // The service is given this runtime's main thread, so its answer needs frames to arrive. A
        // null answer stands for a request that gets no reply.
        var service = new ScriptedAttributionBackend(_rt.MainThread) { Data = answer };
        AttributionSdk.Use(service);
        var script = new GameObject("TenjinScript").AddComponent<TenjinScript>();
        // Three frames cover the script's start, its request and the delivery of the answer.
        Frames(3);
        return (script, service);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _rt!.Frame(1f / 60f);
    }

    /// <summary>
    /// A null leaves the key out altogether, which is a different case from an empty value.
    /// </summary>
    private static Dictionary<string, string> Data(string? clicked, string? network)
    {
        var d = new Dictionary<string, string>();
        if (clicked is not null) d["clicked_tenjin_link"] = clicked;
        if (network is not null) d["ad_network"] = network;
        return d;
    }

    /// <summary>
    /// Both conditions must hold: the click value reads as true and the network is exactly one of
    /// the two names, letter case aside. "Kwai" and "TikTok Ads" fail because part of a name or a
    /// longer one is no match.
    /// </summary>
    public static TheoryData<string?, string?, bool> ConnectRule => new()
    {
        // clicked_tenjin_link, ad_network (null: absent), connects
        { "TRUE", "tiktok", true },
        { "true", "KWAI FOR BUSINESS", true },
        { "True", "TikTok", true },
        { "true", "Kwai for Business", true },
        { "false", "TikTok", false },
        { "true", null, false },
        { null, "TikTok", false },
        { "yes", "TikTok", false },
        { "true", "Facebook", false },
        { "true", "Kwai", false },
        { "true", "TikTok Ads", false },
        { "true", "", false },
    };

    [Theory]
    [MemberData(nameof(ConnectRule))]
    public void Only_a_click_from_one_of_the_two_networks_connects_in_any_letter_case(string? clicked, string? network, bool connects)
    {
        var (script, service) = Start(Data(clicked, network));

        Assert.Equal(1, service.Requests);
        Assert.True(script.TenjinHasConnected.Value);
        // The flag is stored for any answer, even one that does not connect, so a "false" click
        // also ends the asking.
        Assert.Equal(1, _store.GetInt("TenjinHasConnected"));
        Assert.Equal(connects ? [AppStoreType.googleplay] : [], service.Connects);
    }

    [Fact]
    public void The_answer_is_logged_line_by_line_as_it_came()
    {
        Start(new Dictionary<string, string>
        {
            ["clicked_tenjin_link"] = "TRUE", ["ad_network"] = "tiktok", ["is_first_session"] = "True",
            ["campaign_id"] = "c-9", ["advertising_id"] = "ad-1", ["deferred_deeplink_url"] = "gatefall://level/3",
        });

        // The raw pairs come first with their values untouched, in the order they were added,
        // followed by the values as the script read them. That is why "TRUE" appears above and
        // "True" below.
        string[] expected =
        [
            "DeferredDeeplinkCallback",
            "clicked_tenjin_link| TRUE", "ad_network| tiktok", "is_first_session| True", "campaign_id| c-9",
            "advertising_id| ad-1", "deferred_deeplink_url| gatefall://level/3",
            "===> DeferredDeeplinkCallback ---> clicked_tenjin_link: True",
            "tiktok",
            "===> DeferredDeeplinkCallback ---> is_first_session: True",
            "===> DeferredDeeplinkCallback ---> adNetwork: tiktok",
            "===> DeferredDeeplinkCallback ---> campaignId: c-9",
            "===> DeferredDeeplinkCallback ---> advertisingId: ad-1",
            "===> DeferredDeeplinkCallback ---> deferredDeeplink: gatefall://level/3",
        ];
        // Lines logged before the callback are skipped. If the callback line were missing, the
        // index would be -1, nothing would be skipped and the comparison would fail.
        int from = _log.Lines.ToList().IndexOf("DeferredDeeplinkCallback");
        Assert.Equal(expected, _log.Lines.Skip(from).Take(expected.Length));
    }

    [Fact]
    public void The_second_start_after_an_answer_makes_no_attribution_call_at_all()
    {
        var (_, first) = Start(Data("true", "TikTok"));
        Assert.Equal((1, 1), (first.Requests, first.Connects.Count));

        var (script, second) = Start(Data("true", "TikTok"));
        // A resume is the other occasion on which the script could ask, so one is played before
        // the counts are checked.
        _rt!.SetApplicationPaused(true);
        _rt.SetApplicationPaused(false);
        Frames(2);

        Assert.True(script.TenjinHasConnected.Value);
        Assert.Equal((0, 0), (second.Requests, second.Connects.Count));
    }

    [Fact]
    public void Many_resumes_in_the_first_run_ask_once()
    {
        var (_, service) = Start(Data("false", null));
        for (int i = 0; i < 5; i++)
        {
            // A pause followed by a resume, as when the player leaves the game and returns, with a
            // frame for any new request to go out.
            _rt!.SetApplicationPaused(true);
            _rt.SetApplicationPaused(false);
            Frames(1);
        }
        Assert.Equal(1, service.Requests);
    }

    [Fact]
    public void Many_resumes_while_the_answer_is_still_on_its_way_ask_once()
    {
        var (script, service) = Start(null);
        // With no answer the stored flag is still unset, so it cannot be what holds back a second
        // request within this run.
        for (int i = 0; i < 5; i++) _rt!.SetApplicationPaused(false);
        Assert.Equal(1, service.Requests);
        Assert.False(script.TenjinHasConnected.Value);
    }

    [Fact]
    public void Without_an_answer_the_next_start_asks_again_until_one_arrives()
    {
        var (script, offline) = Start(null);
        Assert.Equal(1, offline.Requests);
        Assert.False(script.TenjinHasConnected.Value);
        // The flag stays at 0 without an answer, and this is what lets the next start ask again.
        Assert.Equal(0, _store.GetInt("TenjinHasConnected"));

        var (_, stillOffline) = Start(null);
        Assert.Equal(1, stillOffline.Requests);

        var (answered, online) = Start(Data("true", "Kwai for Business"));
        Assert.Equal(1, online.Requests);
        Assert.True(answered.TenjinHasConnected.Value);
        Assert.Single(online.Connects);

        var (_, later) = Start(Data("true", "Kwai for Business"));
        Assert.Equal((0, 0), (later.Requests, later.Connects.Count));
    }

    /// <summary>
    /// In order: lower-case letters, one character short, and a hyphen in place of a letter.
    /// </summary>
    public static TheoryData<string> MalformedKeys => new() { "qwertyuiopasdfghjklzxcvbnm123456", "QWERTYUIOPASDFGHJKLZXCVBNM12345", "QWERTYUIOP-SDFGHJKLZXCVBNM123456" };

    [Theory]
    [MemberData(nameof(MalformedKeys))]
    public void A_malformed_key_is_refused_by_name_nothing_is_asked_and_the_key_is_in_no_log_line(string key)
    {
        _store.SetString(TenjinScript.ApiKeySetting, key);
        var (script, service) = Start(Data("true", "TikTok"));

        // The service has a connecting answer ready, so zero requests shows that the key stopped
        // the script before it asked.
        Assert.Equal(0, service.Requests);
        Assert.False(script.TenjinHasConnected.Value);
        Assert.Contains(_log.Lines, l => l.Contains(nameof(MalformedApiKeyException), StringComparison.Ordinal));
        // The comparison ignores case, so a key logged in changed case would be caught too.
        Assert.DoesNotContain(_log.Lines, l => l.Contains(key, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_good_key_is_in_no_log_line_through_a_whole_connect()
    {
        var (_, service) = Start(Data("TRUE", "TikTok"));
        Assert.Single(service.Connects);
        // Without this check the next assertion would also pass on an empty log.
        Assert.NotEmpty(_log.Lines);
        Assert.DoesNotContain(_log.Lines, l => l.Contains(Key, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Without_the_setting_the_build_key_is_used_and_it_keeps_the_rule()
    {
        // Removes the setting made in the constructor, leaving the script with the key from
        // GameInfo, which must pass the same validity check.
        _store.DeleteKey(TenjinScript.ApiKeySetting);
        var (_, service) = Start(Data("true", "TikTok"));
        Assert.True(AttributionApiKey.IsValid(GameInfo.AttributionApiKey));
        Assert.Equal(1, service.Requests);
    }

    [Fact]
    public void The_script_survives_scene_loads()
    {
        var (script, _) = Start(Data("false", null));
        Assert.True(script.GameObject.SurvivesSceneLoad);
    }
}

/*
 * Pins how remote config behaves with no server: calls return at once, and their callbacks wait
 * for the runtime's next frame. RemoteConfigService.Current belongs to the current runtime, so the
 * runtime in _rt must exist before a test reads it. The second test follows LogEvent into the
 * analytics journal and then checks how Current changes with another runtime or with Use.
 */
using Gatefall.Platform.Analytics;
using Gatefall.Platform.RemoteConfig;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class RemoteConfigOfflineTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Runtime _rt = new(new ManualClock());

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Without_a_server_the_service_answers_unavailable_keeps_its_defaults_and_answers_one_frame_later()
    {
        var service = RemoteConfigService.Current;
        Assert.IsType<OfflineRemoteConfigService>(service);
        Assert.Same(service, RemoteConfigService.Current);

        var answers = new List<string>();
        service.CheckAndFixDependencies(s => answers.Add($"deps {s}"));
        service.SetDefaults(new Dictionary<string, string> { ["ad_inter"] = "{}" }, o => answers.Add($"defaults {o}"));
        service.Fetch(TimeSpan.Zero, o => answers.Add($"fetch {o}"));
        service.Activate(ok => answers.Add($"activate {ok}"));
        // A callback run inside its own call would already be in the list, so this must be checked
        // before the frame below.
        Assert.Empty(answers);

        _rt.Frame(Dt);
        // One frame delivers all four answers in the order of the calls. Setting defaults is local
        // work and completes even though the fetch fails.
        Assert.Equal(new[] { "deps UnavailableMissing", "defaults Completed", "fetch Faulted", "activate False" }, answers);
        Assert.Equal("{}", service.GetString("ad_inter"));
        // A key with no default reads as an empty string, not null.
        Assert.Equal("", service.GetString("ad_banner"));
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
    }

    [Fact]
    public void The_event_log_goes_to_the_analytics_journal_as_a_service_event_and_each_runtime_has_its_own_service()
    {
        var sink = new MemoryAnalyticsSink();
        // The shared SDK has to be replaced before LogEvent, so that the event lands in this
        // test's sink.
        AnalyticsSdk.Shared = new AnalyticsSdk(sink, new RemoteConfigSource());
        RemoteConfigService.Current.LogEvent("[qv]init ads");
        var e = Assert.Single(sink.Events);
        Assert.Equal(AnalyticsEventKind.Service, e.Kind);
        Assert.Equal("[qv]init ads", e.Id);

        var mine = RemoteConfigService.Current;
        using (var other = new Runtime(new ManualClock()))
        {
            // While the inner runtime lives, Current is its service. Disposing it brings the outer
            // one back, which the Same check on Use below relies on.
            Assert.NotSame(mine, RemoteConfigService.Current);
        }
        var replacement = new OfflineRemoteConfigService(_rt.MainThread, DependencyStatus.UnavailableOther);
        // Use returns the service it replaces, so a caller can keep it and put it back.
        Assert.Same(mine, RemoteConfigService.Use(replacement));
        Assert.Same(replacement, RemoteConfigService.Current);
    }
}

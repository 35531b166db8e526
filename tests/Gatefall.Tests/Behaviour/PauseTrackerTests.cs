/*
 * Feeds PauseTracker one minimised flag per frame and logs the pause messages that reach a
 * component in the runtime.
 */
using Gatefall.Desktop.Host;
using Gatefall.Platform;

namespace Gatefall.Tests.Behaviour;

public sealed class PauseTrackerTests
{
    private sealed class PauseLog : Platform.Behaviour
    {
        public readonly List<bool> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Minimising_pauses_once_and_restoring_resumes_once()
    {
        using var rt = new Runtime(new ManualClock());
        var log = new GameObject("Log").AddComponent<PauseLog>();
        var tracker = new PauseTracker();
        bool[] frames = [false, true, true, true, false, false, true];
        foreach (var minimised in frames) tracker.Update(rt, minimised);
        // Seven frames give three calls, one per change; the leading false is silent because the
        // tracker starts out unpaused.
        Assert.Equal(new[] { true, false, true }, log.Calls);
        Assert.True(tracker.Paused);
    }
}

using Gatefall.Analytics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;
using Gatefall.Screens;

namespace Gatefall.Tests.Support;

/// <summary>
/// The real "Main" scene booted headless on a manual clock, with an in-memory store and a recording
/// analytics SDK, run until the first level has faded in. Everything it installs belongs to its own runtime.
/// </summary>
public sealed class ScreenScene : IDisposable
{
    public const float Dt = 1f / 16f;

    private readonly GameBoot _boot;

    public Runtime Rt { get; } = new(new ManualClock()) { RethrowHookExceptions = true };
    public MemoryAnalyticsSink Analytics { get; } = new();
    public MemoryPreferenceStore Store { get; } = new();

    /// <summary>The remote tuning values the analytics SDK reads; deliver to change them.</summary>
    public RemoteConfigSource Remote { get; } = new();

    /// <param name="level">The level the profile has reached.</param>
    /// <param name="beforeBoot">Runs with the scene's runtime current before the game boots (device facts the scene reads as it wakes).</param>
    /// <param name="store">Values stored before the boot (on top of the level reached).</param>
    public ScreenScene(int level = 1, Action? beforeBoot = null, Action<MemoryPreferenceStore>? store = null)
    {
        beforeBoot?.Invoke();
        store?.Invoke(Store);
        AnalyticsSdk.Shared = new AnalyticsSdk(Analytics, Remote, new ManualClock(), () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        Store.SetInt(Framework.AttrName.LevelNum, level);
        _boot = GameBoot.Start(Rt, new GameBootOptions { Store = Store, Seed = 7 });
        new GameObject("GAWrapper").AddComponent<GAWrapper>();
        Run(1.5f);
    }

    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("no screen manager in the scene");
    public GamePlay Game => GamePlay.Instance ?? throw new InvalidOperationException("no game controller in the scene");
    public GameScreen Hud => Ui.GameScreen ?? throw new InvalidOperationException("no HUD in the scene");

    public void Run(float seconds) => Rt.RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / Dt)), Dt);

    public void Frame() => Rt.RunFrames(1, Dt);

    /// <summary>Live children of the pop-up layer that are not waiting for their end-of-frame destruction.</summary>
    public List<GameObject> Popups() => Children(Ui.Popup!.Transform);

    public static List<GameObject> Children(Transform t)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject is { IsLive: true, IsDestroyRequested: false } c) list.Add(c);
        return list;
    }

    public IEnumerable<AnalyticsEvent> Progression(string part1) =>
        Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.Progression && e.Part1 == part1);

    public void Dispose()
    {
        Rt.Dispose();
        _boot.Dispose();
    }
}

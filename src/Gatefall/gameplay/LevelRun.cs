using System.Diagnostics;
using System.Numerics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Device;
using Gatefall.Platform.Input;
using Gatefall.Platform.Storage;

namespace Gatefall.Gameplay;

/// <summary>
/// Plays one level headless through the real game loop: boots the game on a manual clock at 60 frames
/// per second, feeds the route through the input system, and runs until the level's verdict or the time limit.
/// </summary>
/// <remarks>
/// Main thread; uses process-wide state (preferences, screen size, the random generator) and puts it back.
/// The seed decides the random draws (ball sizes, colours, rows beyond the table) and a small jitter of the
/// start balls and the route, so one lucky bounce cannot hide a fragile level.
/// </remarks>
public static class LevelRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Simulated time run on after the verdict so the success and failure sequences complete.</summary>
    public const float ResultSettleSeconds = 1.2f;

    /// <summary>The game scene, opened directly: a run starts in play, not at the splash.</summary>
    public const string PlayScene = "Main";

    /// <summary>Seconds the success screen gets to show its next button before the run presses it anyway.</summary>
    public const float NextButtonWaitSeconds = 4f;

    /// <summary>Seconds the reward pop-ups before the success screen may take (a rewarded video and a coin flight included).</summary>
    public const float RewardWaitSeconds = 30f;

    /// <summary>Seconds a press of NEXT may take to bring the next level (an interstitial in between included).</summary>
    public const float NextLevelWaitSeconds = 60f;

    /// <summary>Plays the run and returns the last level's outcome (with the run's ad counts).</summary>
    public static LevelRunResult Run(LevelRunOptions options) => RunLevels(options)[^1];

    /// <summary>
    /// Plays <see cref="LevelRunOptions.Levels"/> levels one after another: each on its route, and after a success
    /// on to the next through the success screen's NEXT, as a player would, so an interstitial the facade finds due
    /// is shown (and closed by the simulator's scripted viewer) between them. A failure or an unfinished level ends
    /// the run. One outcome per level played; the last carries the ad counts of the whole run.
    /// </summary>
    public static IReadOnlyList<LevelRunResult> RunLevels(LevelRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var watch = Stopwatch.StartNew();
        var jitter = new GameRandom(unchecked(options.Seed * 7919 + 17));
        var route = options.Route is null ? new InputScript() : Jittered(options.Route, jitter, options.JitterPixels);
        var input = new ScriptedInputSource(route);
        IPreferenceStore? store = options.DataDir is null ? options.Store ?? new MemoryPreferenceStore() : null;
        using var runtime = new Runtime(new ManualClock());
        // On from the very first step, the start of the level's loading included.
        if (options.HashPhysics) Platform.Physics.PhysicsWorld.For(runtime).HashesTrajectory = true;
        // The screen, like the store and the services, belongs to this run's runtime.
        Screen.SetSize(options.Width, options.Height);
        var ads = Platform.Ads.AdSimulator.Install(runtime, options.AdSim ?? Platform.Ads.AdSimProfile.Default);
        // A run on a real data folder keeps its analytics like a played session, so the funnel report sees it.
        if (options.DataDir is not null) AnalyticsSetup.Install(options.DataDir, options.RemoteConfigFile);
        try
        {
            using var boot = GameBoot.Start(runtime, new GameBootOptions
            {
                Store = store,
                DataDir = options.DataDir,
                Resources = options.Resources,
                Input = input,
                Seed = options.Seed,
                Level = options.Level is { } level ? Math.Max(1, level) : null,
                Scene = PlayScene,
                Country = options.Country,
                AdNetworks = options.AdNetworks,
            });
            var before = options.Economy?.Invoke();
            var results = PlayRun(runtime, options, input, jitter, watch);
            var after = options.Economy?.Invoke();
            results[^1] = results[^1] with
            {
                Ads = ads.AllCounts,
                Earned = before is null || after is null ? null
                    : new LevelRunEarnings(after.Coins - before.Coins, after.Coins, after.Skins.Except(before.Skins, StringComparer.Ordinal).ToList()),
            };
            return results;
        }
        finally
        {
            if (options.DataDir is not null) AnalyticsSetup.Shutdown();
        }
    }

    private static List<LevelRunResult> PlayRun(Runtime runtime, LevelRunOptions options, ScriptedInputSource input, GameRandom jitter, Stopwatch watch)
    {
        var pace = options.RealTime ? new Pacer() : null;
        var results = new List<LevelRunResult>();
        var controller = GamePlay.Instance;
        if (controller is null)
        {
            results.Add(new LevelRunResult(options.Level ?? 0, -1, LevelRunResult.Unfinished, 0, 0, 0, 0, 0, watch.ElapsedMilliseconds));
            return results;
        }
        // The first route's frames count from the start; a later level's route is moved to the frame its level
        // appeared, by as much as the first level took to appear after the start.
        int firstLevelFrame = -1;
        for (int played = 0; ; played++)
        {
            var result = Play(runtime, options, controller, input, jitter, watch, ref firstLevelFrame, pace);
            results.Add(result);
            if (played + 1 >= Math.Max(1, options.Levels) || result.Verdict != LevelRunResult.Success) return results;
            var previous = controller.Level;
            if (!PressNext(runtime, controller, previous, pace))
            {
                results.Add(new LevelRunResult(controller.CurrentLevel, -1, LevelRunResult.Unfinished, 0, 0, 0, 0, 0, watch.ElapsedMilliseconds));
                return results;
            }
            if (options.RouteFor?.Invoke(controller.CurrentLevel) is { } next)
            {
                int offset = runtime.Time.FrameCount - Math.Max(0, firstLevelFrame);
                foreach (var e in Jittered(next, jitter, options.JitterPixels).Events) input.Script.Events.Add(e with { Frame = e.Frame + offset });
            }
        }
    }

    // Takes every reward pop-up's offer on the way (as a player who wants them would), waits for the success screen's
    // next button and presses it; true once the next level is in play.
    private static bool PressNext(Runtime runtime, GamePlay controller, Level? previous, Pacer? pace)
    {
        int waited = 0, limit = (int)Math.Ceiling(NextButtonWaitSeconds / FrameSeconds);
        for (int f = 0; f < (int)Math.Ceiling((RewardWaitSeconds + NextButtonWaitSeconds) / FrameSeconds); f++)
        {
            var ui = GamePlay.Ui;
            if (ui?.IsSuccessNextReady == true) break;
            if (ui?.PressRewardPopup() != true && ui?.IsSuccessOpen == true && ++waited >= limit) break;
            Step(runtime, pace);
        }
        if (GamePlay.Ui?.PressSuccessNext() != true) return false;
        for (int f = 0; f < (int)Math.Ceiling(NextLevelWaitSeconds / FrameSeconds); f++)
        {
            if (controller.GameState == GameState.Gaming && controller.Level is { IsLive: true } level && level != previous) return true;
            Step(runtime, pace);
        }
        return false;
    }

    private static LevelRunResult Play(Runtime runtime, LevelRunOptions options, GamePlay controller, ScriptedInputSource input, GameRandom jitter, Stopwatch watch, ref int firstLevelFrame, Pacer? pace)
    {
        Level? jittered = null;
        int peak = 0, number = controller.CurrentLevel, row = controller.realLevel;
        double startSeconds = runtime.Time.Time, liveSeconds = -1;
        long liveMs = -1;
        var liveCpu = TimeSpan.Zero;
        double livePhysicsMs = 0;
        int maxFrames = (int)Math.Ceiling(options.MaxSeconds / FrameSeconds);
        var physics = options.PhysicsThreads is null ? null : Platform.Physics.PhysicsWorld.For(runtime);
        for (int f = 0; f < maxFrames; f++)
        {
            // The scene sets its thread count when it wakes; the run's own choice wins from the first frame on.
            if (physics is not null && physics.ThreadCount != options.PhysicsThreads) physics.ThreadCount = options.PhysicsThreads!.Value;
            Step(runtime, pace);
            var level = controller.Level;
            if (level is not null && level != jittered)
            {
                jittered = level;
                (number, row) = (controller.CurrentLevel, controller.realLevel);
                if (firstLevelFrame < 0) firstLevelFrame = runtime.Time.FrameCount;
                if (liveMs < 0) { liveMs = watch.ElapsedMilliseconds; liveSeconds = runtime.Time.Time; liveCpu = Environment.CpuUsage.TotalTime; livePhysicsMs = PhysicsMs(runtime); }
                Jitter(level, jitter, options.JitterBalls);
            }
            if (level is { IsLive: true })
            {
                peak = Math.Max(peak, level.GetBallNums());
                options.Observe?.Invoke(level);
            }
            if (controller.GameState == GameState.Result) break;
        }
        bool ended = controller.GameState == GameState.Result;
        // The route was written for this level alone: input left over once it has ended would land on the result
        // screens (a tap on NEXT starts another level within the settling time) and score that one instead.
        if (ended) input.Halt();
        // The verdict's own sequences still run after the state turns to Result: the success screen, the level
        // advance and the completion report come 0.2 s later, the failure screen after a frame and 0.9 s.
        // Let them finish so the profile and the analytics journal hold what a played attempt leaves behind.
        var simSeconds = runtime.Time.Time - startSeconds;
        (double Seconds, long WallMs, long CpuMs, double PhysicsMs) played = liveMs < 0 ? (0.0, 0L, 0L, 0.0)
            : (runtime.Time.Time - liveSeconds, watch.ElapsedMilliseconds - liveMs, (long)(Environment.CpuUsage.TotalTime - liveCpu).TotalMilliseconds,
               PhysicsMs(runtime) - livePhysicsMs);
        if (ended)
            for (int f = 0; f < (int)Math.Ceiling((options.SettleSeconds ?? ResultSettleSeconds) / FrameSeconds); f++)
            {
                Step(runtime, pace);
                // Balls that left the maze just before the verdict are still on their way to the bucket.
                if (controller.Level is { IsLive: true } settling) options.Observe?.Invoke(settling);
            }
        // The verdict is the level this attempt played, read off its own instance even if the game has moved on.
        var lv = jittered ?? controller.Level;
        string verdict = !ended || lv is null ? LevelRunResult.Unfinished
            : lv.buckballnum >= lv.levelNeed ? LevelRunResult.Success : LevelRunResult.Fail;
        return new LevelRunResult(number, row, verdict, lv?.buckballnum ?? 0, lv?.levelNeed ?? 0,
            lv?.stars?.starnum ?? 0, peak, simSeconds, watch.ElapsedMilliseconds)
        {
            PlaySeconds = played.Seconds,
            PlayWallMs = played.WallMs,
            PlayCpuMs = played.CpuMs,
            PlayPhysicsMs = played.PhysicsMs,
            PhysicsHash = options.HashPhysics && runtime.GetSystem<Platform.Physics.PhysicsWorld>() is { } world ? (world.TrajectoryHash, world.HashedSteps) : null,
        };
    }

    private static double PhysicsMs(Runtime runtime) => runtime.GetSystem<Platform.Physics.PhysicsWorld>()?.TotalStepMilliseconds ?? 0;

    // One frame of game time, and the same on the run's clock: what paces the interstitials reads the clock, so a
    // run that left it standing would never find one due.
    private static void Step(Runtime runtime, Pacer? pace)
    {
        pace?.Wait();
        if (runtime.Clock is ManualClock clock) clock.Advance(FrameSeconds);
        runtime.Frame(FrameSeconds);
    }

    // Holds each frame back until its moment on the wall clock has come.
    private sealed class Pacer
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _frames;

        public void Wait()
        {
            var due = TimeSpan.FromSeconds(++_frames * (double)FrameSeconds);
            var ahead = due - _clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
    }

    // Moves each start ball a little in the maze plane; the maze is authored with room around every ball.
    private static void Jitter(Level level, GameRandom rnd, float amount)
    {
        if (amount <= 0f || level.ballPar is null) return;
        foreach (var ball in level.ballPar.Children)
            ball.Position += new Vector3(rnd.Range(-amount, amount), rnd.Range(-amount, amount), 0f);
    }

    // One offset for the whole route, and up to two frames of delay: the same gesture, a little off.
    private static InputScript Jittered(InputScript route, GameRandom rnd, float pixels)
    {
        if (pixels <= 0f) return route;
        float dx = rnd.Range(-pixels, pixels), dy = rnd.Range(-pixels, pixels);
        int delay = rnd.Range(0, 3);
        var copy = new InputScript { Version = route.Version };
        foreach (var e in route.Events)
            copy.Events.Add(e.Kind is InputEventKind.Press or InputEventKind.Move or InputEventKind.Release
                ? e with { Frame = e.Frame + delay, X = e.X + dx, Y = e.Y + dy }
                : e with { Frame = e.Frame + delay });
        return copy;
    }
}

using System.Diagnostics;
using JParallel = Jitter2.Parallelization.Parallel;
using JPool = Jitter2.Parallelization.ThreadPool;
using JWorld = Jitter2.World;

namespace Gatefall.Platform.Physics;

/// <summary>
/// Jitter2's worker pool, one per process and shared by every physics world in it. Parallel steps take turns on
/// it. Between parallel steps its workers keep spinning (Jitter2's persistent thread model), so the next step
/// starts on awake threads instead of waking a dozen sleeping ones; once no world has stepped in parallel for
/// <see cref="IdleSpinLimit"/> they are put to sleep: a paused game, the hall, a finished test or benchmark.
/// </summary>
/// <remarks>
/// Any thread; parallel steps, resizing and putting the workers to sleep are serialised by one lock. A world
/// stepping on its calling thread puts the workers to sleep at the end of its step (Jitter2 does that itself),
/// so worlds that never step in parallel (level checks side by side, most tests) leave no core spinning.
/// </remarks>
internal static class WorkerPool
{
    private static readonly object Gate = new();
    private static readonly Timer IdleCheck = new(_ => SleepIfIdle(), null, Timeout.Infinite, Timeout.Infinite);
    private static long _lastParallelEnd;
    private static bool _spinning;
    private static TimeSpan _idleSpinLimit = TimeSpan.FromMilliseconds(50);

    /// <summary>How long the workers keep spinning after the last parallel step; zero puts them to sleep at the end
    /// of every step (Jitter2's regular thread model). 50 ms by default: two and a half 50 Hz steps.</summary>
    public static TimeSpan IdleSpinLimit
    {
        get { lock (Gate) return _idleSpinLimit; }
        set { lock (Gate) _idleSpinLimit = value < TimeSpan.Zero ? TimeSpan.Zero : value; }
    }

    /// <summary>Whether the workers are spinning between steps right now.</summary>
    public static bool Spinning
    {
        get { lock (Gate) return _spinning; }
    }

    /// <summary>Whether the workers wait for the next step asleep (not spinning), or no pool exists yet.</summary>
    public static bool WorkersAsleep => !JPool.InstanceInitialized || JPool.Instance.IsPaused;

    /// <summary>One step of <paramref name="world"/> on the workers, the pool sized to <paramref name="threads"/>
    /// (0: Jitter2's suggestion for this machine) first if it is sized otherwise.</summary>
    public static void Step(JWorld world, float dt, int threads)
    {
        lock (Gate)
        {
            var pool = JPool.Instance;
            int want = threads > 1 ? threads : JPool.ThreadCountSuggestion;
            if (pool.ThreadCount != want) pool.ChangeThreadCount(want);
            bool spin = _idleSpinLimit > TimeSpan.Zero;
            world.ThreadModel = spin ? JWorld.ThreadModelType.Persistent : JWorld.ThreadModelType.Regular;
            try
            {
                world.Step(dt, true);
            }
            finally
            {
                _lastParallelEnd = Stopwatch.GetTimestamp();
                if (spin && !_spinning)
                {
                    _spinning = true;
                    IdleCheck.Change(_idleSpinLimit, Timeout.InfiniteTimeSpan);
                }
            }
        }
    }

    /// <summary>Threads that can take parts of <see cref="Run"/> without being woken first (the calling thread
    /// included): the pool's size while the workers spin between steps, else 1.</summary>
    public static int AwakeThreads
    {
        get { lock (Gate) return _spinning ? JPool.Instance.ThreadCount : 1; }
    }

    /// <summary>Threads that take parts of <see cref="Run"/> (the calling thread included), awake or not.</summary>
    public static int Threads
    {
        get { lock (Gate) return JPool.Instance.ThreadCount; }
    }

    /// <summary>Runs parts 0 to <paramref name="parts"/> - 1 of <paramref name="work"/> on the workers and the
    /// calling thread and returns once all are done. The workers are then left as after a parallel step: spinning
    /// for the idle limit, or asleep when it is zero. The parts must touch nothing but what they read and their
    /// own results.</summary>
    public static void Run(int parts, Action<JParallel.Batch> work)
    {
        lock (Gate)
        {
            try
            {
                JParallel.ForBatch(0, parts, parts, work);
            }
            finally
            {
                _lastParallelEnd = Stopwatch.GetTimestamp();
                if (_idleSpinLimit <= TimeSpan.Zero) JPool.Instance.PauseWorkers();
                else if (!_spinning)
                {
                    _spinning = true;
                    IdleCheck.Change(_idleSpinLimit, Timeout.InfiniteTimeSpan);
                }
            }
        }
    }

    /// <summary>Puts the workers to sleep now if they are spinning (a world going away, a game pausing).</summary>
    public static void Sleep()
    {
        lock (Gate)
        {
            if (!_spinning) return;
            JPool.Instance.PauseWorkers();
            _spinning = false;
            IdleCheck.Change(Timeout.Infinite, Timeout.Infinite);
        }
    }

    private static void SleepIfIdle()
    {
        lock (Gate)
        {
            if (!_spinning) return;
            var idle = Stopwatch.GetElapsedTime(_lastParallelEnd);
            if (idle < _idleSpinLimit)
            {
                IdleCheck.Change(_idleSpinLimit - idle, Timeout.InfiniteTimeSpan);
                return;
            }
            JPool.Instance.PauseWorkers();
            _spinning = false;
        }
    }
}

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Plays independent level runs side by side. Every run boots its own runtime on the thread that plays it
/// (the scene, the store, the screen and the physics world belong to that runtime, and the game steps its
/// physics on that one thread), so runs share nothing and give the same results in any order.
/// </summary>
public static class ParallelRuns
{
    /// <summary>Runs side by side by default: one per core.</summary>
    public static int DefaultJobs => Environment.ProcessorCount;

    /// <summary><paramref name="play"/> on every item, at most <paramref name="jobs"/> at once; the results in item order.</summary>
    /// <remarks>Any thread; <paramref name="play"/> runs on pool threads and must not touch the caller's runtime.</remarks>
    public static TResult[] Map<TItem, TResult>(IReadOnlyList<TItem> items, Func<TItem, TResult> play, int jobs = 0)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(play);
        var results = new TResult[items.Count];
        int degree = jobs > 0 ? jobs : DefaultJobs;
        if (degree == 1 || items.Count <= 1)
        {
            for (int i = 0; i < items.Count; i++) results[i] = play(items[i]);
            return results;
        }
        Parallel.For(0, items.Count, new ParallelOptions { MaxDegreeOfParallelism = degree }, i => results[i] = play(items[i]));
        return results;
    }
}

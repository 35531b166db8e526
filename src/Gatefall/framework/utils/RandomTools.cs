using Gatefall.Platform;

namespace Gatefall.Framework;

/// <summary>Random picks with a generator of their own, independent of <see cref="GameRandom.Shared"/>.</summary>
/// <remarks>Main thread only. Each runtime has its own generator.</remarks>
public static class RandomTools
{
    private sealed class State
    {
        public GameRandom? Random;
    }

    /// <summary>
    /// A uniformly chosen element of <paramref name="values"/>. The generator is made on the first call and
    /// seeded with the millisecond part (0 to 999) of the wall-clock time at that moment.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty.</exception>
    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static T PickRandomOne<T>(IReadOnlyList<T> values) =>
        PickRandomOne(values, Runtime.CurrentState<State>("The random pick").Random ??= new GameRandom(DateTime.Now.Millisecond));

    /// <summary>Seeds this runtime's pick generator, so a run booted with a seed draws the same picks every time.</summary>
    internal static void Seed(int seed) => Runtime.CurrentState<State>("The random pick").Random = new GameRandom(seed);

    /// <summary>A uniformly chosen element of <paramref name="values"/>, drawn from <paramref name="random"/>.</summary>
    public static T PickRandomOne<T>(IReadOnlyList<T> values, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0) throw new ArgumentException("Cannot pick from an empty list.", nameof(values));
        return values[random.Range(0, values.Count)];
    }
}

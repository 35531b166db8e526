using System.Numerics;

namespace Gatefall.Platform;

/// <summary>
/// The platform's seedable random generator (xoshiro128**): the same seed gives the same numbers on
/// every machine and .NET version. <see cref="Shared"/> is the one the game re-seeds; make your own
/// instances for independent streams.
/// </summary>
/// <remarks>Not thread-safe; main thread only for <see cref="Shared"/>, which each runtime has its own of.</remarks>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    private sealed class State
    {
        public readonly GameRandom Shared = new(Environment.TickCount);
    }

    /// <summary>The current runtime's generator (seeded from the tick count until the game re-seeds it).</summary>
    /// <exception cref="InvalidOperationException">No runtime is current.</exception>
    public static GameRandom Shared => Runtime.CurrentState<State>("The shared random generator").Shared;

    public GameRandom(int seed) => InitState(seed);

    /// <summary>Re-seeds the generator; the same seed restarts the same sequence.</summary>
    public void InitState(int seed)
    {
        ulong x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x); _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

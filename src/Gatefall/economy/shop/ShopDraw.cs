using Gatefall.Framework;
using Gatefall.Platform.Tweening;

namespace Gatefall.Economy;

/// <summary>
/// A coin-shop draw worked out in advance: the cells the highlight hops over, in order, and the pause before each
/// hop. The last hop is the winner. The shop draws the whole plan when the buy button is pressed, so the price
/// and the prize are stored together before the highlight starts; the animation only plays the plan back.
/// </summary>
/// <remarks>Pure; any thread. Hops are indexes into the candidate list the plan was made for.</remarks>
public sealed class ShopDraw
{
    private ShopDraw(IReadOnlyList<int> hops, IReadOnlyList<float> pauses)
    {
        Hops = hops;
        Pauses = pauses;
    }

    /// <summary>Candidate indexes the highlight visits, one per hop; never the same one twice in a row.
    /// Empty when there is no candidate; one entry, with no hopping, when there is one.</summary>
    public IReadOnlyList<int> Hops { get; }

    /// <summary>Seconds waited before each hop (scaled time), as long as <see cref="Hops"/>.</summary>
    public IReadOnlyList<float> Pauses { get; }

    /// <summary>The candidate index that wins, or -1 when there was none.</summary>
    public int Winner => Hops.Count == 0 ? -1 : Hops[^1];

    /// <summary>True when the draw hops at all (two or more candidates).</summary>
    public bool Hopping => Hops.Count > 1;

    /// <summary>Pause before the single candidate of a one-candidate draw is revealed.</summary>
    public const float SingleRevealSeconds = 0.2f;

    /// <summary>
    /// Plans a draw over <paramref name="candidates"/> locked cells. With two or more, hop <c>k</c> (1 to
    /// <paramref name="turnCount"/> + 1) waits <paramref name="shortest"/> + (<paramref name="longest"/> -
    /// <paramref name="shortest"/>) × clamp01(<paramref name="curve"/>(k / turnCount)) and picks any candidate but
    /// the previous one with equal chance.
    /// </summary>
    /// <remarks><paramref name="pick"/> chooses one element of a list with equal chance (the shop passes
    /// <see cref="RandomTools.PickRandomOne{T}(IReadOnlyList{T})"/>).</remarks>
    public static ShopDraw Plan(int candidates, int turnCount, float shortest, float longest, Func<float, float> curve, Func<IReadOnlyList<int>, int> pick)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(candidates);
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(pick);
        if (candidates == 0) return new ShopDraw([], []);
        if (candidates == 1) return new ShopDraw([0], [SingleRevealSeconds]);
        int turns = Math.Max(1, turnCount);
        var all = Enumerable.Range(0, candidates).ToArray();
        var hops = new List<int>(turns + 1);
        var pauses = new List<float>(turns + 1);
        int previous = -1;
        for (int count = 1; count <= turns + 1; count++)
        {
            pauses.Add(shortest + (longest - shortest) * Math.Clamp(curve((float)count / turns), 0f, 1f));
            int next;
            do next = pick(all); while (next == previous);
            hops.Add(next);
            previous = next;
        }
        return new ShopDraw(hops, pauses);
    }

    /// <summary>The pause curve of an easing (the shop's <c>RandomIntervalCurve</c> is one).</summary>
    public static Func<float, float> Curve(Ease ease) => t => Easing.Evaluate(ease == Ease.Unset ? Ease.Linear : ease, Math.Clamp(t, 0f, 1f));

    /// <summary>Total seconds the draw's highlight runs before the winner is revealed, the last pause included.</summary>
    public float RevealSeconds(float longest) => Pauses.Sum() + (Hopping ? longest : 0f);
}

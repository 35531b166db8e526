using System.Globalization;

namespace Gatefall.Platform;

/// <summary>A 64-bit FNV-1a fold of words, for the hashes tools print to compare two builds' or settings' runs
/// (ball positions, hook order, a list of run hashes). Not for hash tables and not secure.</summary>
/// <remarks>Any thread; one instance per fold. The same words in the same order give the same value on every
/// machine, so printed hashes stay comparable across builds; a change here changes every printed hash.</remarks>
public sealed class WordHash
{
    private const ulong Start = 14695981039346656037UL, Prime = 1099511628211UL;

    public ulong Value { get; private set; } = Start;

    /// <summary>Folds in a whole word; a smaller unsigned word folds in as its zero-extended value.</summary>
    public WordHash Add(ulong word)
    {
        Value = unchecked((Value ^ word) * Prime);
        return this;
    }

    /// <summary>Folds in a float's bits, so -0 and 0 (and every NaN) differ as they would in a replay.</summary>
    public WordHash AddBits(float value) => Add((uint)BitConverter.SingleToInt32Bits(value));

    /// <summary>Sixteen hex digits.</summary>
    public override string ToString() => Value.ToString("X16", CultureInfo.InvariantCulture);
}

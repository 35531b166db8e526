using System.Text;

namespace Gatefall.Desktop.Fuzz;

/// <summary>
/// Random mutations of text inputs: character flips, insertions and deletions, copies of a stretch, splices
/// with another seed and tokens that parsers of JSON, lists and numbers tend to trip on (deep nesting, huge numbers,
/// control characters, lone surrogates). Not coverage-guided: the inputs come from the seeds and the random alone.
/// </summary>
/// <remarks>Not thread-safe; one per fuzz loop.</remarks>
public sealed class FuzzMutator(Random random)
{
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", "\"", ",", ":", "|", "-", "0", "-0", "1e999", "-2147483649", "2147483648", "9999999999999999999",
        "null", "true", "false", "NaN", "Infinity", "\"\"", "{}", "[]", "\\u0000", "\\ud800", "\uD800", "\u0000", "\t", "\r\n",
        " ", "//", "/*", "\\", "\u00e9", "\uFEFF", "a1", "f2", "u", "|x", "3|15", "\"default\"", "\"local\"",
    ];

    /// <summary>One to eight mutations of <paramref name="input"/>, sometimes spliced with <paramref name="other"/>.</summary>
    public string Mutate(string input, string other)
    {
        var sb = new StringBuilder(input);
        int count = 1 + random.Next(8);
        for (int i = 0; i < count; i++) MutateOnce(sb, other);
        return sb.ToString();
    }

    private void MutateOnce(StringBuilder sb, string other)
    {
        int at = sb.Length == 0 ? 0 : random.Next(sb.Length + 1);
        switch (random.Next(8))
        {
            case 0 when sb.Length > 0:
                sb[Math.Min(at, sb.Length - 1)] = (char)random.Next(0, 128);
                break;
            case 1:
                sb.Insert(at, Tokens[random.Next(Tokens.Length)]);
                break;
            case 2 when sb.Length > 0:
                int len = random.Next(1, Math.Min(64, sb.Length - Math.Min(at, sb.Length - 1)) + 1);
                sb.Remove(Math.Min(at, sb.Length - 1), Math.Min(len, sb.Length - Math.Min(at, sb.Length - 1)));
                break;
            case 3 when sb.Length > 0:
                int from = random.Next(sb.Length), take = random.Next(1, Math.Min(256, sb.Length - from) + 1);
                sb.Insert(at, sb.ToString(from, take));
                break;
            case 4 when other.Length > 0:
                int cut = random.Next(other.Length);
                sb.Length = Math.Min(at, sb.Length);
                sb.Append(other, cut, other.Length - cut);
                break;
            case 5:
                int depth = random.Next(1, 200);
                sb.Insert(at, new string(random.Next(2) == 0 ? '[' : '{', depth));
                break;
            case 6:
                sb.Insert(at, random.Next(-1_000_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                sb.Insert(at, (char)random.Next(0, 0xFFFF));
                break;
        }
    }
}

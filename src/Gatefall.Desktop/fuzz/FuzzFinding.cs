using System.Globalization;
using System.Text;

namespace Gatefall.Desktop.Fuzz;

/// <summary>
/// How a finding's input is kept in a file: ASCII, every character outside printable ASCII written as \uXXXX (one
/// UTF-16 unit) and a backslash as \\. A plain UTF-8 file could not hold what crashes parsers most often, an
/// unpaired surrogate, and line ends and control characters stay visible.
/// </summary>
public static class FuzzFinding
{
    public static string Encode(string input)
    {
        var sb = new StringBuilder(input.Length);
        foreach (char c in input)
        {
            if (c == '\\') sb.Append(@"\\");
            else if (c is >= ' ' and <= '~') sb.Append(c);
            else sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The input kept in <paramref name="text"/>; a trailing line end of the file is not part of it.</summary>
    /// <exception cref="FormatException">A backslash starts neither \\ nor \uXXXX.</exception>
    public static string Decode(string text)
    {
        text = text.TrimEnd('\r', '\n');
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\') { sb.Append(text[i]); continue; }
            if (i + 1 < text.Length && text[i + 1] == '\\') { sb.Append('\\'); i++; continue; }
            if (i + 5 < text.Length && text[i + 1] == 'u' && ushort.TryParse(text.AsSpan(i + 2, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var unit))
            {
                sb.Append((char)unit);
                i += 5;
                continue;
            }
            throw new FormatException($"a backslash at {i} starts neither \\\\ nor \\uXXXX");
        }
        return sb.ToString();
    }
}

using System.Globalization;
using System.Text;

namespace Gatefall.Framework;

/// <summary>
/// The stored form of an int list: decimal numbers joined by "|", e.g. 3|12|7; the empty list is the
/// empty text. Numbers are always written and read with invariant digits and an ASCII minus, so a
/// player's regional settings can never turn a stored -7 into text that reads back as something else.
/// </summary>
internal static class ListText
{
    public const char Separator = '|';

    public static string Format(IReadOnlyList<int> values)
    {
        if (values.Count == 0) return "";
        var sb = new StringBuilder(values.Count * 4);
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0) sb.Append(Separator);
            sb.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads list text leniently: blank pieces are skipped, each other piece is read as a 32-bit
    /// decimal integer with optional surrounding white space and sign, and a piece that is no such
    /// number (letters, a fraction, out of range) reads as 0 so the list keeps its length.
    /// </summary>
    public static List<int> Parse(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var raw in text.Split(Separator))
        {
            if (string.IsNullOrWhiteSpace(raw)) continue;
            var piece = raw.Trim();
            list.Add(int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0);
        }
        return list;
    }
}

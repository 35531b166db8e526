using System.Numerics;

namespace Gatefall.Platform.Rendering;

/// <summary>
/// How much room a <see cref="WorldLabel"/>'s text takes, without a window: the advances of the bold sans
/// face the window host draws labels in and the glyph spacing the host adds, in units of the label's
/// <see cref="WorldLabel.FontSize"/> (the height of its line, ascent plus descent, as the host sizes fonts). Level layout sizes its labels with it, so a label fits its channel
/// before anything is drawn.
/// </summary>
/// <remarks>
/// Pure; any thread. Characters outside the table count as wide as the widest one listed, so an estimate
/// errs towards more room. The inked box is the height of capitals and figures, which sit a little below
/// the middle of the drawn line.
/// </remarks>
public static class LabelMetrics
{
    /// <summary>Space the host leaves between neighbouring glyphs.</summary>
    public const float Spacing = 1f / 12f;

    /// <summary>Height of what the label's characters ink: capitals and figures, and a slash reaching a little
    /// below them.</summary>
    public const float InkHeight = 0.74f;

    /// <summary>How far the middle of the inked box lies below the label's position.</summary>
    public const float InkDrop = 0.02f;

    private const float Unknown = 0.72f;

    /// <summary>Width of <paramref name="text"/>: the glyph advances plus the spacing between them.</summary>
    public static float Width(string text)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float w = 0f;
        foreach (char c in text) w += Advance(c);
        return w + Spacing * (text.Length - 1);
    }

    /// <summary>The inked box of a label's text in its own plane (x right, y up), world units, for a label of
    /// <paramref name="fontSize"/> at the origin: centre and size.</summary>
    public static (Vector2 Centre, Vector2 Size) InkBox(string text, float fontSize, LabelAlignment alignment = LabelAlignment.Center)
    {
        float w = Width(text) * fontSize;
        float x = alignment switch { LabelAlignment.Left => w / 2f, LabelAlignment.Right => -w / 2f, _ => 0f };
        return (new Vector2(x, -InkDrop * fontSize), new Vector2(w, InkHeight * fontSize));
    }

    private static float Advance(char c) => c switch
    {
        >= '0' and <= '9' => 0.594f,
        'X' or 'x' => 0.656f,
        '/' => 0.3125f,
        '-' => 0.354f,
        '+' or '÷' => 0.719f,
        ' ' => 0.30f,
        _ => Unknown,
    };
}

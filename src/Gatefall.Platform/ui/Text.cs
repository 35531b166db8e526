namespace Gatefall.Platform.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

/// <summary>
/// A text label drawn inside its rectangle: size in canvas units, colour, alignment, bold, and word
/// wrapping at the rectangle's width (words longer than a line are broken). With <see cref="bestFit"/> a line too
/// wide for the rectangle is drawn smaller instead (a counter whose number grows keeps to one line). Labels do not
/// take raycasts unless <see cref="Graphic.raycastTarget"/> is switched on.
/// </summary>
/// <remarks>Main thread only. Null text reads as empty.</remarks>
public class Text : Graphic
{
    [ContentField] private string _text = "";
    [ContentField] private float _fontSize = 48f;
    [ContentField] private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [ContentField] private FontStyle _fontStyle = FontStyle.Bold;
    [ContentField] private bool _enableWordWrapping = true;
    [ContentField] private float _lineSpacing = 1f;
    [ContentField] private bool _bestFit;

    /// <summary>A fitted label is never drawn below this share of its <see cref="fontSize"/>; past it, it wraps.</summary>
    public const float MinFitShare = 0.5f;

    public Text() => raycastTarget = false;

    public string text { get => _text; set => _text = value ?? ""; }

    public float fontSize { get => _fontSize; set => _fontSize = float.IsFinite(value) && value > 0 ? value : _fontSize; }
    public TextAnchor alignment { get => _alignment; set => _alignment = value; }
    public FontStyle fontStyle { get => _fontStyle; set => _fontStyle = value; }
    public bool bold { get => _fontStyle == FontStyle.Bold; set => _fontStyle = value ? FontStyle.Bold : FontStyle.Normal; }
    public bool enableWordWrapping { get => _enableWordWrapping; set => _enableWordWrapping = value; }
    public float lineSpacing { get => _lineSpacing; set => _lineSpacing = value; }

    /// <summary>Shrink a line that is wider than the rectangle until it fits, rather than wrap it.</summary>
    public bool bestFit { get => _bestFit; set => _bestFit = value; }

    /// <summary>
    /// The size to draw at, given the size <paramref name="size"/> the label asks for (in the units of
    /// <paramref name="maxWidth"/>) and <paramref name="widthAtSize"/>, a line's width drawn at that size: the size
    /// itself, or with <see cref="bestFit"/> the size at which the widest of its lines fits, at least
    /// <see cref="MinFitShare"/> of it. Text width grows in proportion to the size.
    /// </summary>
    public float FitSize(float size, float maxWidth, Func<string, float> widthAtSize)
    {
        if (!_bestFit || maxWidth <= 0 || _text.Length == 0) return size;
        float widest = 0f;
        int start = 0;
        while (start <= _text.Length)
        {
            int end = _text.IndexOf('\n', start);
            if (end < 0) end = _text.Length;
            widest = MathF.Max(widest, widthAtSize(_text[start..end].TrimEnd('\r')));
            start = end + 1;
        }
        // A hair under the exact fit, so the measure of the shrunk line cannot land a rounding above the width and wrap.
        return widest <= maxWidth ? size : MathF.Max(size * MinFitShare, size * maxWidth / widest * 0.995f);
    }

    /// <summary>
    /// Splits the text into lines no wider than <paramref name="maxWidth"/> as measured by
    /// <paramref name="measure"/> (explicit line breaks always split; with wrapping off nothing else does).
    /// </summary>
    public List<string> WrapLines(float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in _text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!_enableWordWrapping || maxWidth <= 0) { lines.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    int n = line.Length - 1;
                    while (n > 1 && measure(line[..n]) > maxWidth) n--;
                    lines.Add(line[..n]);
                    line = line[n..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}

using System.Text;
using System.Text.Json;

namespace Gatefall.Platform;

/// <summary>
/// JSON from outside the code, read so that broken text is a refusal and never an exception the caller does not
/// expect. Two things in otherwise well-formed text make the JSON reader throw something other than
/// <see cref="JsonException"/>: an unpaired surrogate in the text itself (an <see cref="ArgumentException"/> while it
/// is turned into UTF-8) and an escaped one such as "\ud800" in a name or a string (an
/// <see cref="InvalidOperationException"/> when it is read). The first is turned into U+FFFD on the way in; the
/// second is what <see cref="IsBrokenText"/> recognises, for the caller to refuse like any other malformed document.
/// </summary>
/// <remarks>Any thread; no state.</remarks>
public static class JsonText
{
    // The replacing encoder: an unpaired surrogate becomes U+FFFD instead of an exception.
    private static readonly UTF8Encoding Utf8Replacing = new(false, false);

    /// <summary>The text as UTF-8, an unpaired surrogate written as U+FFFD.</summary>
    public static byte[] Utf8(string text) => Utf8Replacing.GetBytes(text);

    public static JsonDocument Parse(string text, JsonDocumentOptions options = default) => JsonDocument.Parse(Utf8(text), options);

    /// <summary>True for the reader's complaint about an escaped unpaired surrogate in a name or a string.</summary>
    public static bool IsBrokenText(Exception e) => e is InvalidOperationException && e.Message.Contains("UTF-16", StringComparison.Ordinal);

    /// <summary>The refusal text for <paramref name="e"/>, for a caller that names its own error.</summary>
    public static string BrokenTextMessage(Exception e) => "a name or string holds an escaped unpaired surrogate (" + e.Message + ")";
}

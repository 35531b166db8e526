namespace Gatefall.Platform.Device;

/// <summary>The runtime's region code. The game is built with invariant globalization, so the culture says
/// nothing; the POSIX locale variables do ("de_DE.UTF-8" → "DE"). When none names a region the answer is empty: the
/// ad rules then take their "default" entries, where a stand-in such as "US" would serve one country's rules to all.</summary>
public static class Region
{
    /// <summary>The answer when no locale variable names a region.</summary>
    public const string Fallback = "";

    /// <summary>From LC_ALL, then LC_MESSAGES, then LANG (the POSIX precedence), first that names a region.</summary>
    public static string FromEnvironment(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (FromLocale(env(name)) is { } code) return code;
        return Fallback;
    }

    /// <summary>The region of a locale name such as "en_US.UTF-8", "pt-BR" or "sr_RS@latin"; null when it names none.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        var parts = s.Split('_', '-');
        // The region is the last two-letter part after the language ("zh_Hant_TW" → "TW").
        for (int i = parts.Length - 1; i >= 1; i--)
        {
            var p = parts[i];
            if (p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1])) return p.ToUpperInvariant();
        }
        return null;
    }
}

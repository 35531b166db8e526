using System.Text.RegularExpressions;

namespace Gatefall.Platform;

/// <summary>
/// What must never reach a log line, a journal record or an error the player sees: the player's home folder (written
/// as "~", so a path still says where under it) and secrets: every value registered with <see cref="AddSecret"/>
/// (API keys, tokens, settings marked secret), and whatever follows "Bearer ", "token=", "key=", "secret=" or
/// "password=" (and the same names with ":" or in JSON quotes).
/// </summary>
/// <remarks>Thread-safe; process-wide, since a secret is secret in every runtime. Applied by <see cref="Log"/> to
/// every line and by the analytics journal to every text field.</remarks>
public static partial class Redaction
{
    public const string Hidden = "[secret]";

    private static readonly object Gate = new();
    private static string[] _secrets = [];
    private static readonly string? Home = HomeFolder();

    /// <summary>Hides <paramref name="value"/> wherever it appears from now on. Values shorter than 4 characters are
    /// ignored: hiding "1" would blank every number.</summary>
    public static void AddSecret(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length < 4) return;
        lock (Gate)
        {
            if (Array.IndexOf(_secrets, value) >= 0) return;
            // Longest first, so a secret that contains another is hidden whole.
            _secrets = [.. _secrets.Append(value).OrderByDescending(s => s.Length)];
        }
    }

    /// <summary><paramref name="text"/> with the home folder as "~" and every secret as <see cref="Hidden"/>.</summary>
    public static string Apply(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        foreach (var secret in _secrets)
            if (text.Contains(secret, StringComparison.Ordinal)) text = text.Replace(secret, Hidden, StringComparison.Ordinal);
        if (Home is not null && text.Contains(Home, StringComparison.Ordinal)) text = text.Replace(Home, "~", StringComparison.Ordinal);
        // Most lines name no assignment at all; the pattern runs only on those that might.
        if (text.IndexOfAny(AssignmentMarks) < 0 && !text.Contains("earer", StringComparison.OrdinalIgnoreCase)) return text;
        return SecretAssignment().Replace(text, m => m.Groups["lead"].Value + Hidden);
    }

    private static readonly char[] AssignmentMarks = ['=', ':'];

    /// <summary>True for a setting or variable name that marks its value secret: it ends in Token, Secret, Password,
    /// ApiKey or Key (any case, "_" and "-" ignored), such as AttributionKey or GATEFALL_LIVEOPS_ADMIN_TOKEN.</summary>
    public static bool IsSecretName(string name)
    {
        var n = name.Replace("_", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal);
        return n.EndsWith("token", StringComparison.OrdinalIgnoreCase) || n.EndsWith("secret", StringComparison.OrdinalIgnoreCase)
            || n.EndsWith("password", StringComparison.OrdinalIgnoreCase) || n.EndsWith("key", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Hides the value of every environment variable whose name <see cref="IsSecretName"/> marks secret.</summary>
    public static void AddSecretsFromEnvironment()
    {
        foreach (System.Collections.DictionaryEntry v in Environment.GetEnvironmentVariables())
            if (v.Key is string name && IsSecretName(name)) AddSecret(v.Value as string);
    }

    public static string? ApplyOrNull(string? text) => text is null ? null : Apply(text);

    // The home folder as it appears in paths; none for a root "/" or an unknown home, which would hide nothing useful.
    private static string? HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        home = home?.TrimEnd('/', '\\');
        return string.IsNullOrEmpty(home) || home.Length < 2 ? null : home;
    }

    [GeneratedRegex("""(?<lead>(?i:bearer\s+|\b(?:api[_-]?key|access[_-]?token|token|secret|password|game[_-]?key|secret[_-]?key)"?\s*[:=]\s*"?))(?!\[secret\])[^\s"',;&]+""")]
    private static partial Regex SecretAssignment();
}

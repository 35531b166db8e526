using System.Net;

namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// The live-ops server address: where it comes from (the <c>--live-ops</c> option, the <see cref="SettingKey"/>
/// setting, or <see cref="EnvironmentVariable"/>, first one given wins) and which addresses are accepted: https://
/// anywhere, plain http:// only to this machine (127.0.0.1, [::1], localhost), for a server run locally.
/// </summary>
public static class LiveOpsAddress
{
    /// <summary>The environment variable naming the server when neither the option nor the setting does.</summary>
    public const string EnvironmentVariable = "GATEFALL_LIVE_OPS";

    /// <summary>The preference key naming the server (<c>gatefall prefs set LiveOpsServer URL</c>).</summary>
    public const string SettingKey = "LiveOpsServer";

    /// <summary>The first non-blank of <paramref name="option"/>, <paramref name="setting"/> and the environment
    /// variable (read through <paramref name="env"/>), or null when none names a server.</summary>
    public static string? Resolve(string? option, string? setting, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        foreach (var candidate in new[] { option, setting, env(EnvironmentVariable) })
            if (!string.IsNullOrWhiteSpace(candidate)) return candidate.Trim();
        return null;
    }

    /// <summary>Reads <paramref name="text"/> as a server address; false with a message saying why it is refused.</summary>
    public static bool TryParse(string text, out Uri address, out string error)
    {
        address = null!;
        error = "";
        if (!Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            error = $"The live-ops server address '{text}' is not an absolute URL such as https://liveops.example.com.";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)))
        {
            // The request paths are appended to the address, so it always ends in one slash.
            address = new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
            return true;
        }
        error = uri.Scheme == Uri.UriSchemeHttp
            ? $"The live-ops server address '{text}' is refused: plain http:// is accepted only for this machine (http://127.0.0.1, http://[::1], http://localhost); use https:// for any other server."
            : $"The live-ops server address '{text}' is refused: only https:// (or http:// to this machine) is accepted, not {uri.Scheme}://.";
        return false;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}

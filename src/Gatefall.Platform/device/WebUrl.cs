namespace Gatefall.Platform.Device;

/// <summary>Checks an address before it is handed to the OS browser.</summary>
public static class WebUrl
{
    public const int MaxLength = 2048;

    /// <summary>True for an absolute http or https address with a host, no user info, and no
    /// whitespace or control characters; <paramref name="reason"/> says why not otherwise.</summary>
    public static bool IsSafe(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url)) { reason = "the address is empty"; return false; }
        if (url.Length > MaxLength) { reason = $"the address is longer than {MaxLength} characters"; return false; }
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "the address contains whitespace or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "the address is not an absolute URL"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"the scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the address has no host"; return false; }
        if (!string.IsNullOrEmpty(uri.UserInfo)) { reason = "the address carries user credentials"; return false; }
        reason = "";
        return true;
    }
}

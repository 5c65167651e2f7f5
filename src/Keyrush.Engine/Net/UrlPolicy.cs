using System.Net;

namespace Keyrush.Engine.Net;

/// <summary>
/// The one gate for outside addresses (web requests, redirects, pages opened in the browser): only
/// absolute http and https addresses with a host; plain http only to this machine (loopback) unless
/// <see cref="AllowInsecureHttp"/> is set.
/// </summary>
public static class UrlPolicy
{
    static UrlPolicy() => Core.EngineStatics.Register(Reset);

    /// <summary>Lets plain http reach hosts other than loopback (an operator setting; off by default).</summary>
    public static bool AllowInsecureHttp { get; set; }

    /// <summary>Most redirects one request follows.</summary>
    public const int MaxRedirects = 10;

    /// <summary>Checks <paramref name="url"/>; on refusal <paramref name="reason"/> says why.</summary>
    public static bool IsAllowed(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) { reason = "not an absolute address"; return false; }
        return IsAllowed(u, out uri, out reason);
    }

    public static bool IsAllowed(Uri u, out Uri? uri, out string reason)
    {
        uri = null;
        if (!u.IsAbsoluteUri) { reason = "not an absolute address"; return false; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { reason = "scheme '" + u.Scheme + "' is not allowed"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { reason = "no host"; return false; }
        if (u.Scheme == Uri.UriSchemeHttp && !AllowInsecureHttp && !IsLoopback(u)) { reason = "plain http is only allowed to this machine"; return false; }
        uri = u;
        reason = "";
        return true;
    }

    public static bool IsAllowed(string? url) => IsAllowed(url, out _, out _);

    public static bool IsLoopback(Uri u)
    {
        if (u.IsLoopback) return true;
        var host = u.IdnHost.Trim('[', ']');
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    internal static void Reset() => AllowInsecureHttp = false;
}

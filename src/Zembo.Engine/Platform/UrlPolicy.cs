namespace Zembo.Engine.Platform;

/// <summary>
/// Which links the game may hand to the system. Links come from config and server replies, so
/// anything but a web page (a file, a script scheme, a custom protocol handler) is refused.
/// </summary>
public static class UrlPolicy
{
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (url.Any(char.IsControl) || url != url.Trim()) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return !string.IsNullOrEmpty(uri.Host);
    }
}

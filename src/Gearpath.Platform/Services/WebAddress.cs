namespace Gearpath.Platform.Services;

/// <summary>The rule for addresses the game may open: absolute http or https with a host.</summary>
public static class WebAddress
{
    /// <summary>The address as a <see cref="Uri"/>, or an <see cref="ArgumentException"/> naming the bad value.</summary>
    public static Uri Parse(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            throw new ArgumentException("A web address must not be empty.", nameof(url));
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            throw new ArgumentException($"Not an absolute http or https address: '{url}'.", nameof(url));
        }
        return uri;
    }
}

using System.Net;

namespace Lumora.Game.Core.Content;

/// <summary>Which addresses content may come from over the network.</summary>
internal static class BundleSources
{
    /// <summary>True for an absolute https address, or an http one whose host is this machine's loopback.</summary>
    public static bool IsAccepted(Uri? url)
    {
        if (url is null || !url.IsAbsoluteUri) return false;
        if (url.Scheme == Uri.UriSchemeHttps) return true;
        if (url.Scheme != Uri.UriSchemeHttp) return false;
        if (string.Equals(url.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(url.IdnHost.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }

    /// <summary>
    /// The address of a catalogue entry: the base address followed by the entry's relative address.
    /// Null when the result is not a well-formed address on the same scheme, host and port as the
    /// base, so an entry can never send a download elsewhere.
    /// </summary>
    public static Uri? Relative(Uri baseUrl, string? relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\\') || relative.Contains("://", StringComparison.Ordinal)) return null;
        if (!Uri.TryCreate(baseUrl.AbsoluteUri + relative, UriKind.Absolute, out var url)) return null;
        var sameOrigin = url.Scheme == baseUrl.Scheme && string.Equals(url.Host, baseUrl.Host, StringComparison.OrdinalIgnoreCase) && url.Port == baseUrl.Port;
        return sameOrigin && url.AbsolutePath.StartsWith(baseUrl.AbsolutePath, StringComparison.Ordinal) ? url : null;
    }
}

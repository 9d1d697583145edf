using System.Globalization;
using System.Net;

namespace Lumora.Game.Core.Content;

/// <summary>
/// Follows redirects only within the origin that was asked (the same scheme, host and port), at
/// most <see cref="MaxRedirects"/> in a row; any other redirect ends the exchange with a
/// <see cref="RedirectRefusedException"/>. The system's own following would carry every header
/// we set, the back end's "token" among them, to whatever host the answer names, and hand back
/// that host's answer as if it were ours; a redirect to a "file:" or other non-web address is
/// refused the same way. Its inner handler must not follow redirects itself.
/// </summary>
public sealed class SameOriginRedirectHandler : DelegatingHandler
{
    /// <summary>The most redirects followed for one request; one more is refused.</summary>
    public const int MaxRedirects = 5;

    public SameOriginRedirectHandler(HttpMessageHandler inner)
        : base(inner)
    {
    }

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> share scheme, host and port.</summary>
    public static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        for (var followed = 0; IsRedirect(response.StatusCode) && response.Headers.Location is { } location; followed++)
        {
            var from = request.RequestUri!;
            var target = location.IsAbsoluteUri ? location : new Uri(from, location);
            var refusal = !IsWeb(target) ? "to a \"" + target.Scheme + ":\" address"
                : !SameOrigin(from, target) ? "to another origin, " + Origin(target)
                : followed >= MaxRedirects ? "more than " + MaxRedirects.ToString(CultureInfo.InvariantCulture) + " times in a row"
                : null;
            var status = response.StatusCode;
            response.Dispose();
            if (refusal is not null)
            {
                throw new RedirectRefusedException(Origin(from) + from.AbsolutePath + " answered HTTP " +
                    ((int)status).ToString(CultureInfo.InvariantCulture) + ", a redirect " + refusal + "; it is not followed");
            }
            // As browsers do: a 303, or a 301/302 answering a POST, is fetched again with a GET.
            if ((status == HttpStatusCode.SeeOther && request.Method != HttpMethod.Head)
                || (status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found && request.Method == HttpMethod.Post))
            {
                request.Method = HttpMethod.Get;
                request.Content = null;
            }
            request.RequestUri = target;
            response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        return response;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently
        or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    // Only the origin is shown: the rest of an address may carry what the log must not.
    private static string Origin(Uri uri) => Lumora.Engine.Diagnostics.LogText.Escape(uri.GetLeftPart(UriPartial.Authority));
}

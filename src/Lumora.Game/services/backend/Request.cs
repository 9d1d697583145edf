using System.Net.Http.Headers;
using System.Text;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// One exchange with the back end, queued on <see cref="NetSystem"/>: the endpoint's path, a tag
/// for refusing duplicates, a raw JSON body or form fields, and the handler of an accepted reply.
/// <see cref="Finished"/> completes once the queue is done with it: with the reply text when it
/// was accepted, with null when it was refused, dropped or not accepted.
/// </summary>
public sealed class Request
{
    /// <summary>The endpoint's path below the base address; also what log lines name.</summary>
    public string url;

    /// <summary>A second request with the same non-empty tag is refused while this one is queued.</summary>
    public string? tag;

    /// <summary>The raw JSON body; null for none.</summary>
    public string? postData;

    public Dictionary<string, string>? getParams;

    public Dictionary<string, string>? postParams;

    /// <summary>Extra header pairs; the queue does not send them.</summary>
    public Dictionary<string, string> headers = new(StringComparer.Ordinal);

    /// <summary>Called with the reply text of an accepted exchange.</summary>
    public Action<string>? action;

    /// <summary>The reply text of the accepted exchange.</summary>
    public string? response;

    private readonly TaskCompletionSource<string?> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Request(string url)
        : this(url, null, null)
    {
    }

    public Request(string url, string? tag, Action<string>? action)
    {
        this.url = url ?? string.Empty;
        this.tag = tag;
        this.action = action;
    }

    /// <summary>Completes with the accepted reply text, or with null when the request failed in any way.</summary>
    public Task<string?> Finished => finished.Task;

    public void AddToken(string? token)
    {
        if (!string.IsNullOrEmpty(token)) AddHeader("token", token);
    }

    /// <summary>Adds the pair unless the key is there (the first value stays).</summary>
    public void AddHeader(string key, string value) => headers.TryAdd(key, value);

    public void SetPostData(string json)
    {
        if (postParams is { Count: > 0 }) throw new InvalidOperationException("Request already has Post params");
        postData = json;
    }

    public void AddParamsGet(string key, string value) => (getParams ??= new(StringComparer.Ordinal)).TryAdd(key, value);

    public void AddParamsPost(string key, string value)
    {
        if (postData is not null) throw new InvalidOperationException("Request already has Post raw data");
        (postParams ??= new(StringComparer.Ordinal)).TryAdd(key, value);
    }

    public void AddParamsPost(IReadOnlyDictionary<string, string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (postData is not null) throw new InvalidOperationException("Request already has Post raw data");
        postParams ??= new(StringComparer.Ordinal);
        foreach (var (key, value) in fields) postParams.Add(key, value);
    }

    /// <summary><see cref="url"/> with the query parameters appended (not escaped).</summary>
    public string GetUrlWithGetParams()
    {
        if (getParams is not { Count: > 0 }) return url;
        var builder = new StringBuilder(url);
        foreach (var (key, value) in getParams)
        {
            var afterFirst = builder.Length > 1 && builder.ToString(1, builder.Length - 1).Contains('?', StringComparison.Ordinal);
            builder.Append(afterFirst ? '&' : '?').Append(key).Append('=').Append(value);
        }
        return builder.ToString();
    }

    public Dictionary<string, string> GetHeaders() => headers;

    /// <summary>
    /// The HTTP exchange for <paramref name="fullUrl"/>: with <paramref name="forcePost"/> or a raw
    /// body, a JSON POST (the body's UTF-8 bytes, or none); otherwise a form POST when there are
    /// form fields, else a GET.
    /// </summary>
    /// <exception cref="UriFormatException">The address is not an absolute one.</exception>
    public HttpRequestMessage GetRequest(string fullUrl, bool forcePost)
    {
        var uri = new Uri(fullUrl, UriKind.Absolute);
        if (!forcePost && postData is null)
        {
            if (postParams is { Count: > 0 }) return new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(postParams) };
            return new HttpRequestMessage(HttpMethod.Get, uri);
        }
        var message = new HttpRequestMessage(HttpMethod.Post, uri);
        var content = new ByteArrayContent(postData is null ? [] : Encoding.UTF8.GetBytes(postData));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        message.Content = content;
        return message;
    }

    internal void Complete(string? acceptedReply) => finished.TrySetResult(acceptedReply);
}

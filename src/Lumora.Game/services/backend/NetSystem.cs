using System.Text.Json;
using Lumora.Game.Core.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// The one way to the back end: a first-in-first-out queue of <see cref="Request"/>s sent one at
/// a time as JSON POSTs to the base address. An exchange that fails (no network, an HTTP error,
/// no reply within its time) is tried again, three tries in all, then dropped; a reply that is a
/// JSON object without a non-empty "error" is accepted and handed to the request's action. Every
/// request ends by completing <see cref="Request.Finished"/>, so no caller waits for ever.
/// <para>
/// Its waits are real time (<see cref="NetTimings"/>), never the game's scaled time. The loop
/// resumes on the synchronization context it was started on (the start-up object's main-thread
/// context in the game). Failures are logged with the endpoint's path only: bodies and replies
/// carry the token and device ids and are never logged; the server's own error text is logged
/// escaped (<see cref="LogText.Escape"/>).
/// </para>
/// <para>
/// A reply larger than <see cref="MaxReplyBytes"/> is a failed exchange, read no further. Only a
/// token that <see cref="SettingsStorage.IsUsableToken"/> passes is sent; when the server answers
/// a request carrying it with HTTP 431 (its headers too large to read) the token is dropped and
/// <see cref="TokenRefused"/> is raised, so that it is not sent for ever.
/// </para>
/// <para>
/// Its own client follows redirects only within the back end's origin (<see cref="GameHttp"/>):
/// the token never goes to another host, and another host's answer is never taken for the back
/// end's. A redirect elsewhere drops the request at once with one log line; asking again would
/// be sent the same way.
/// </para>
/// </summary>
public sealed class NetSystem : Component, IDisposable
{
    public const int MaxTries = 3;

    /// <summary>The largest reply read: the back end's replies are small JSON objects.</summary>
    public const int MaxReplyBytes = 1024 * 1024;

    private const int HeadersTooLarge = 431;

    /// <summary>Put in front of every request's path.</summary>
    public string _baseUrl = string.Empty;

    /// <summary>Sent as the header "token" when not empty.</summary>
    public string _authToken = string.Empty;

    private readonly Queue<Request> requestsQueue = new();
    private readonly object gate = new();
    // Raised once per queued request: an empty queue sleeps on it instead of waking on a timer,
    // which would allocate a delay on the main thread twice a second for as long as the game runs.
    private readonly SemaphoreSlim arrived = new(0);
    private readonly CancellationTokenSource stopping = new();
    private HttpClient? http;
    private bool ownsHttp;
    private Task? processing;

    /// <summary>Raised on the loop's context when the server could not read the request headers the token was sent in; the token is dropped already.</summary>
    public event Action? TokenRefused;

    /// <summary>The queue's waits; set before processing starts.</summary>
    public NetTimings Timings { get; set; } = NetTimings.Default;

    /// <summary>How many requests wait, the one in flight included.</summary>
    public int Count
    {
        get
        {
            lock (gate) return requestsQueue.Count;
        }
    }

    /// <summary>Uses <paramref name="client"/> for the exchanges instead of a client of its own (the caller keeps it).</summary>
    public void UseHttpClient(HttpClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        http = client;
        ownsHttp = false;
    }

    public void SetBaseUrl(string? baseUrl) => _baseUrl = baseUrl ?? string.Empty;

    /// <summary>The token sent from now on; one that is not short visible text is refused (logged) and none is sent.</summary>
    public void SetAuthToken(string? token)
    {
        if (!string.IsNullOrEmpty(token) && !SettingsStorage.IsUsableToken(token))
        {
            Log.Warning("[NetSystem] A token of " + token.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                " characters that are not all visible text was refused; requests go without one.");
            token = null;
        }
        _authToken = token ?? string.Empty;
    }

    /// <summary>Queues the request, unless one with the same non-empty tag is still queued: that one is refused (its <see cref="Request.Finished"/> completes with null).</summary>
    public void AddRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (gate)
        {
            if (!string.IsNullOrEmpty(request.tag))
            {
                foreach (var queued in requestsQueue)
                {
                    if (!string.Equals(queued.tag, request.tag, StringComparison.Ordinal)) continue;
                    Log.Warning("[NetSystem] Дублирование запроса: \"" + request.tag + "\" is already queued; " + request.url + " is refused.");
                    request.Complete(null);
                    return;
                }
            }
            requestsQueue.Enqueue(request);
        }
        // After disposal nothing takes requests any more; they stay queued, as before.
        if (!stopping.IsCancellationRequested) arrived.Release();
    }

    /// <summary>True, after logging it, when the reply object carries a non-empty "error".</summary>
    public static bool CheckError(JsonElement reply)
    {
        if (reply.ValueKind != JsonValueKind.Object || !reply.TryGetProperty("error", out var error)) return false;
        var text = error.ValueKind == JsonValueKind.String ? error.GetString() : error.ValueKind is JsonValueKind.Null ? null : error.GetRawText();
        if (string.IsNullOrEmpty(text)) return false;
        Log.Warning("[NetSystem] Server send error: " + LogText.Escape(text));
        return true;
    }

    /// <summary>Starts the processing loop once; it runs until the component is destroyed or disposed.</summary>
    public void StartProcessing()
    {
        if (processing is not null || stopping.IsCancellationRequested) return;
        if (http is null)
        {
            http = GameHttp.CreateClient(Timeout.InfiniteTimeSpan, keepCookies: true);
            ownsHttp = true;
        }
        processing = ProcessAsync(stopping.Token);
    }

    public void Dispose()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        lock (gate)
        {
            while (requestsQueue.Count > 0) requestsQueue.Dequeue().Complete(null);
        }
        if (ownsHttp) http?.Dispose();
        http = null;
        stopping.Dispose();
        arrived.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override void Start() => StartProcessing();

    protected override void OnDestroy() => Dispose();

    private async Task ProcessAsync(CancellationToken stop)
    {
        var tries = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                Request? request;
                lock (gate) request = requestsQueue.Count > 0 ? requestsQueue.Peek() : null;
                if (request is null)
                {
                    await arrived.WaitAsync(stop);
                    continue;
                }
                var outcome = await ExchangeAsync(request, stop);
                if (stop.IsCancellationRequested) return;
                if (outcome.Failure is null)
                {
                    tries = 0;
                    Remove(request);
                    Finish(request, outcome.Reply);
                }
                else if (outcome.Refused)
                {
                    tries = 0;
                    Remove(request);
                    Log.Warning("[NetSystem] " + request.url + " is dropped: " + outcome.Failure + ".");
                    request.Complete(null);
                }
                else if (++tries < MaxTries)
                {
                    Log.Warning("[NetSystem] " + request.url + " failed (" + outcome.Failure + "); sending it again, try " + (tries + 1) + " of " + MaxTries + ".");
                }
                else
                {
                    tries = 0;
                    Remove(request);
                    Log.Warning("[NetSystem] " + request.url + " failed (" + outcome.Failure + ") " + MaxTries + " times and is dropped.");
                    request.Complete(null);
                }
                await Task.Delay(Timings.Pace, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The loop must outlive any fault, or every later request would wait for ever.
                Log.Exception(e, "[NetSystem] The request queue");
                tries = 0;
                Request? head;
                lock (gate) head = requestsQueue.Count > 0 ? requestsQueue.Dequeue() : null;
                head?.Complete(null);
            }
        }
    }

    private async Task<(string? Reply, string? Failure, bool Refused)> ExchangeAsync(Request request, CancellationToken stop)
    {
        var fullUrl = _baseUrl + request.GetUrlWithGetParams();
        HttpRequestMessage message;
        try
        {
            message = request.GetRequest(fullUrl, forcePost: true);
        }
        catch (UriFormatException)
        {
            return (null, "the back end's address \"" + _baseUrl + "\" is not a full address", false);
        }
        using (message)
        using (var exchange = CancellationTokenSource.CreateLinkedTokenSource(stop))
        {
            var sentToken = _authToken;
            if (sentToken.Length > 0) message.Headers.TryAddWithoutValidation("token", sentToken);
            var client = http ?? throw new ObjectDisposedException(nameof(NetSystem));
            var send = SendAsync(client, message, exchange.Token);
            var allowed = Timings.TimeAllowedFor(fullUrl);
            if (await Task.WhenAny(send, Task.Delay(allowed, exchange.Token)) != send)
            {
                stop.ThrowIfCancellationRequested();
                // Abandon the late exchange before the request is sent again.
                await exchange.CancelAsync();
                Log.Warning("[NetSystem] Request TimeOut [" + fullUrl + "]");
                return (null, "no reply within " + allowed.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s", false);
            }
            var outcome = await send;
            // Ends the wait for the time-out too.
            await exchange.CancelAsync();
            if (outcome.Status == HeadersTooLarge && sentToken.Length > 0 && ReferenceEquals(sentToken, _authToken))
            {
                Log.Warning("[NetSystem] The back end could not read the request's headers (HTTP 431); the token is dropped.");
                _authToken = string.Empty;
                TokenRefused?.Invoke();
            }
            return (outcome.Reply, outcome.Failure, outcome.Refused);
        }
    }

    private static async Task<(string? Reply, string? Failure, int Status, bool Refused)> SendAsync(HttpClient client, HttpRequestMessage message, CancellationToken token)
    {
        try
        {
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return (null, "HTTP " + status, status, false);
            var text = await ReadLimitedAsync(response.Content, token);
            return text is null ? (null, "a reply of more than " + MaxReplyBytes + " bytes", status, false) : (text, null, status, false);
        }
        catch (OperationCanceledException)
        {
            return (null, "cancelled", 0, false);
        }
        catch (RedirectRefusedException e)
        {
            return (null, e.Message, 0, true);
        }
        catch (HttpRequestException e)
        {
            return (null, e.HttpRequestError.ToString() + (e.StatusCode is { } code ? " " + (int)code : string.Empty), 0, false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            return (null, e.GetType().Name, 0, false);
        }
    }

    /// <summary>The reply's text, or null when it is (or says it is) longer than <see cref="MaxReplyBytes"/>.</summary>
    private static async Task<string?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        if (await BoundedBody.ReadAsync(content, MaxReplyBytes, null, token) is not { } bytes) return null;
        var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
    }

    private static void Finish(Request request, string? reply)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(reply ?? string.Empty);
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            Log.Warning("[NetSystem] The reply to " + request.url + " is not JSON; it is dropped.");
            request.Complete(null);
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("[NetSystem] The reply to " + request.url + " is not a JSON object; it is dropped.");
            request.Complete(null);
            return;
        }
        request.response = reply;
        if (CheckError(root))
        {
            request.Complete(null);
            return;
        }
        try
        {
            request.action?.Invoke(reply!);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[NetSystem] Handling the reply to " + request.url);
        }
        request.Complete(reply);
    }

    private void Remove(Request request)
    {
        lock (gate)
        {
            if (requestsQueue.Count > 0 && ReferenceEquals(requestsQueue.Peek(), request)) requestsQueue.Dequeue();
        }
    }
}

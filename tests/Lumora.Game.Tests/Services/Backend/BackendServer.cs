using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Lumora.Game.Tests.Services.Backend;

/// <summary>One exchange the loopback back end received.</summary>
internal sealed record ReceivedRequest(string Method, string Path, string? ContentType, string? Token, string Body)
{
    /// <summary>The names of every header the request carried.</summary>
    public IReadOnlyList<string> HeaderNames { get; init; } = [];

    public JsonObject Json => JsonNode.Parse(Body)!.AsObject();
}

/// <summary>What the loopback back end answers to one exchange.</summary>
internal sealed record ServerReply(int Status, string Body, TimeSpan Delay = default)
{
    /// <summary>Promise more bytes than the body has, send the body, then break the connection.</summary>
    public bool Truncate { get; init; }

    /// <summary>Spaces sent after the body (still JSON), written a piece at a time.</summary>
    public long Padding { get; init; }

    /// <summary>A length to promise instead of the true one; the connection is broken after the body.</summary>
    public long? ClaimedLength { get; init; }

    /// <summary>Send no length: the reply ends when the connection does.</summary>
    public bool Unmeasured { get; init; }

    /// <summary>Sent as the "Location" header (with a 3xx status, a redirect).</summary>
    public string? Location { get; init; }

    /// <summary>Send no length and spaces after the body until the client goes away.</summary>
    public bool Endless { get; init; }

    /// <summary>A redirect to <paramref name="location"/>.</summary>
    public static ServerReply Redirect(int status, string location) => new(status, string.Empty) { Location = location };

    public static ServerReply Ok(string json) => new(200, json);
}

/// <summary>
/// A real HTTP back end on the loopback interface serving the game's contract: POST only, under
/// "/api/v1", the token checked by "/auth/test". Replies can be scripted per path (fail, delay,
/// garble); unscripted paths answer the contract's happy replies. Thread-safe.
/// </summary>
internal sealed class BackendServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<ServerReply>> scripted = new(StringComparer.Ordinal);
    private readonly List<ReceivedRequest> received = new();
    private readonly Task loop;
    private int inFlight;
    private int issued;
    private long bytesSent;

    public BackendServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        loop = Task.Run(AcceptAsync);
    }

    /// <summary>The server's address, without the API path ("http://127.0.0.1:port").</summary>
    public string Address { get; }

    /// <summary>The base URL the client uses: the address with "/api/v1".</summary>
    public string BaseUrl => Address + "/api/v1";

    /// <summary>The tokens "/auth/test" accepts.</summary>
    public ConcurrentDictionary<string, bool> ValidTokens { get; } = new(StringComparer.Ordinal);

    /// <summary>The body bytes written so far, over every exchange.</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);

    /// <summary>The most exchanges seen in flight at once.</summary>
    public int MostInFlight { get; private set; }

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (received) return received.ToArray();
        }
    }

    public IReadOnlyList<string> Paths => Received.Select(r => r.Path).ToArray();

    /// <summary>Answers the next exchanges on <paramref name="path"/> (e.g. "/auth/test") with these replies, in order, whatever the method.</summary>
    public BackendServer Script(string path, params ServerReply[] replies)
    {
        var q = scripted.GetOrAdd("/api/v1" + path, _ => new ConcurrentQueue<ServerReply>());
        foreach (var r in replies) q.Enqueue(r);
        return this;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var now = Interlocked.Increment(ref inFlight);
        lock (received) MostInFlight = Math.Max(MostInFlight, now);
        try
        {
            var request = context.Request;
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var path = request.Url!.AbsolutePath;
            var got = new ReceivedRequest(request.HttpMethod, path, request.ContentType, request.Headers["token"], body)
            {
                HeaderNames = request.Headers.AllKeys.OfType<string>().ToArray(),
            };
            lock (received) received.Add(got);
            var reply = scripted.TryGetValue(path, out var q) && q.TryDequeue(out var next) ? next : Contract(got);
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay);
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = "application/json";
            if (reply.Location is not null) context.Response.Headers["Location"] = reply.Location;
            if (reply.Unmeasured || reply.Endless) context.Response.SendChunked = true;
            else context.Response.ContentLength64 = reply.ClaimedLength ?? bytes.Length + reply.Padding + (reply.Truncate ? 1000 : 0);
            await context.Response.OutputStream.WriteAsync(bytes);
            Interlocked.Add(ref bytesSent, bytes.Length);
            var spaces = new byte[64 * 1024];
            Array.Fill(spaces, (byte)' ');
            // Ends only when the client stops reading and the write fails.
            while (reply.Endless)
            {
                await context.Response.OutputStream.WriteAsync(spaces);
                Interlocked.Add(ref bytesSent, spaces.Length);
            }
            for (var left = reply.Padding; left > 0; left -= spaces.Length)
                await context.Response.OutputStream.WriteAsync(spaces.AsMemory(0, (int)Math.Min(left, spaces.Length)));
            if (reply.Truncate || reply.ClaimedLength is not null)
            {
                await context.Response.OutputStream.FlushAsync();
                context.Response.Abort();
                return;
            }
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up on the exchange (a time-out); nothing to answer.
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    private ServerReply Contract(ReceivedRequest got)
    {
        if (got.Method != "POST") return new ServerReply(405, "{\"error\":\"POST only\"}");
        switch (got.Path)
        {
            case "/api/v1/auth/test":
                var valid = got.Token is not null && ValidTokens.ContainsKey(got.Token);
                return ServerReply.Ok(valid ? "{\"code\":{\"status\":0},\"user\":{\"id\":7,\"name\":\"Mum\"}}" : "{\"code\":{\"status\":1,\"message\":\"bad token\"}}");
            case "/api/v1/auth/login":
            case "/api/v1/auth/start":
                var token = "tok-" + Interlocked.Increment(ref issued).ToString(System.Globalization.CultureInfo.InvariantCulture);
                ValidTokens[token] = true;
                return ServerReply.Ok("{\"code\":{\"status\":0},\"user\":{\"id\":7,\"name\":\"Mum\",\"token\":\"" + token + "\",\"createdAt\":[2026,1,2]}}");
            case "/api/v1/stats/install":
                return ServerReply.Ok("{\"code\":{\"status\":0},\"id\":42}");
            default:
                return ServerReply.Ok("{\"code\":{\"status\":0}}");
        }
    }
}

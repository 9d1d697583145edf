/*
 * Answers canned responses from a background thread, so that download code can be run over a real
 * HTTP connection. A test registers bodies and redirects under a path, which is stored with
 * "/bundles/" in front to match the base address; the thread then takes one request at a time,
 * counts it, looks its path up and replies. The tables are concurrent because the test thread
 * fills and reads them while the server thread uses them. Closing the listener is also what ends
 * the thread.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Lumora.Game.Tests.Core.Content;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port, answering fixed bodies by path and counting
/// requests. It stops when disposed, and by itself after a minute so a stuck test cannot keep it.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (int Status, string Location)> redirects = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly Thread thread;
    private readonly Timer deadline;

    public LoopbackServer()
    {
        // A failed start is retried with a new port for attempts 0 to 4; the sixth failure no
        // longer passes the filter and reaches the test.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Someone took the port between the probe and the start; try another.
            }
        }
        thread = new Thread(Serve) { IsBackground = true, Name = "Loopback server" };
        thread.Start();
        deadline = new Timer(_ => Dispose(), null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan);
    }

    public int Port { get; }

    /// <summary>The base address, with a folder, ending in '/'.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/bundles/";

    /// <summary>
    /// Registering a path again replaces its answer. Lookup is case-sensitive.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200) => routes["/bundles/" + path] = (status, body);

    public void Serve(string path, string body, int status = 200) => Serve(path, System.Text.Encoding.UTF8.GetBytes(body), status);

    /// <summary>Answers <paramref name="path"/> with a redirect to <paramref name="location"/>.</summary>
    public void Redirect(string path, string location, int status = 302) => redirects["/bundles/" + path] = (status, location);

    /// <summary>
    /// Requests that ended in a 404 or a redirect count too.
    /// </summary>
    public int Hits(string path) => hits.TryGetValue("/bundles/" + path, out var n) ? n : 0;

    public int TotalHits => hits.Values.Sum();

    public void Dispose()
    {
        deadline.Dispose();
        try
        {
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Serve()
    {
        while (true)
        {
            HttpListenerContext context;
            // GetContext blocks until a request arrives. Closing the listener makes it throw, and
            // that is the loop's only exit.
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = context.Request.Url!.AbsolutePath;
            // Counted before the reply is written, so a client that already holds its response
            // finds the request in the count. The query is not part of the path.
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            var (status, body) = routes.TryGetValue(path, out var route) ? route : (404, Array.Empty<byte>());
            try
            {
                context.Response.StatusCode = status;
                // A redirect wins over a body served at the same path, and is sent with an empty
                // body.
                if (redirects.TryGetValue(path, out var redirect))
                {
                    context.Response.StatusCode = redirect.Status;
                    context.Response.Headers["Location"] = redirect.Location;
                    body = [];
                }
                context.Response.ContentLength64 = body.Length;
                context.Response.OutputStream.Write(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose. The port is released again before the listener
    /// takes it, which leaves the gap the constructor's retry covers.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

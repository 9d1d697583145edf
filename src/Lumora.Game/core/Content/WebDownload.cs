using System.Globalization;

namespace Lumora.Game.Core.Content;

/// <summary>How a <see cref="WebDownload"/> ended.</summary>
internal enum WebResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
}

/// <summary>
/// One HTTP GET into memory, run off the main thread; the main thread polls <see cref="IsDone"/>
/// each frame and then reads the result. <see cref="Progress"/> may be read at any time. An
/// answer longer than <see cref="MaxBytes"/>, or saying it is, fails without being read further;
/// the memory taken grows with what arrives, never with what the answer claims.
/// </summary>
internal sealed class WebDownload
{
    /// <summary>The longest answer taken into memory: far above any bundle, picture or document the game fetches.</summary>
    public const long MaxBytes = 128L * 1024 * 1024;

    private const int FirstCapacity = 1024 * 1024;

    private readonly Task task;
    private volatile float progress;
    private volatile string contentLength = string.Empty;

    private WebDownload(HttpClient http, Uri url)
    {
        Url = url;
        task = Task.Run(() => RunAsync(http, url));
    }

    public Uri Url { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>0 to 1; stays 0 while the length of the answer is unknown, 1 once it has all arrived.</summary>
    public float Progress => progress;

    /// <summary>The answer's "Content-Length" header, empty until its headers have arrived.</summary>
    public string ContentLength => contentLength;

    public WebResult Result { get; private set; }

    public string Error { get; private set; } = string.Empty;

    public byte[]? Data { get; private set; }

    public static WebDownload Start(HttpClient http, Uri url) => new(http, url);

    private async Task RunAsync(HttpClient http, Uri url)
    {
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength;
            contentLength = length?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
            if (!response.IsSuccessStatusCode)
            {
                Error = $"HTTP {(int)response.StatusCode} {Lumora.Engine.Diagnostics.LogText.Escape(response.ReasonPhrase)}";
                Result = WebResult.ProtocolError;
                return;
            }
            if (length > MaxBytes)
            {
                Error = $"the answer is {length} bytes, more than the {MaxBytes} taken";
                Result = WebResult.ProtocolError;
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var memory = new MemoryStream((int)Math.Min(length ?? 0, FirstCapacity));
            var buffer = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                memory.Write(buffer, 0, read);
                if (memory.Length > MaxBytes)
                {
                    Error = $"the answer runs past the {MaxBytes} bytes taken";
                    Result = WebResult.ProtocolError;
                    return;
                }
                if (length is > 0) progress = Math.Min(1f, (float)memory.Length / length.Value);
            }
            Data = memory.ToArray();
            progress = 1;
            Result = WebResult.Success;
        }
        catch (Exception e)
        {
            // Whatever went wrong on the way is a failed download for the main thread to report, never a crash.
            Error = e is OperationCanceledException ? "the request timed out" : e.Message;
            Result = WebResult.ConnectionError;
        }
    }
}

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
/// One HTTP GET into memory, or into a file (<see cref="File"/>), run off the main thread; the
/// main thread polls <see cref="IsDone"/> each frame and then reads the result. <see cref="Progress"/> may be read at any time. Each
/// download has a cap fit for what it fetches: an answer longer than that, or saying it is, fails
/// without being read further (<see cref="BoundedBody"/>), as does a redirect the game's clients
/// do not follow; both are <see cref="Refused"/>, since asking again would get the same.
/// </summary>
internal sealed class WebDownload
{
    /// <summary>The cap of a bundle, the largest thing fetched into memory.</summary>
    public const long MaxBytes = 128L * 1024 * 1024;

    /// <summary>The cap of a catalogue or a file list: small JSON documents.</summary>
    public const long MaxDocumentBytes = 4L * 1024 * 1024;

    private readonly Task task;
    private volatile float progress;
    private volatile string contentLength = string.Empty;

    private WebDownload(HttpClient http, Uri url, long maxBytes, string? file)
    {
        Url = url;
        MaxLength = maxBytes;
        File = file;
        task = Task.Run(() => RunAsync(http, url));
    }

    public Uri Url { get; }

    /// <summary>The file the answer is written to (created new, its folder too), or null for memory; see <see cref="DiscardFile"/>.</summary>
    public string? File { get; }

    /// <summary>The most bytes this download takes.</summary>
    public long MaxLength { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>0 to 1; stays 0 while the length of the answer is unknown, 1 once it has all arrived.</summary>
    public float Progress => progress;

    /// <summary>The answer's "Content-Length" header, empty until its headers have arrived.</summary>
    public string ContentLength => contentLength;

    public WebResult Result { get; private set; }

    public string Error { get; private set; } = string.Empty;

    /// <summary>True when the answer was refused (too long, or a redirect not followed): trying again is no use.</summary>
    public bool Refused { get; private set; }

    /// <summary>What arrived, for a download into memory.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>Starts a download of at most <paramref name="maxBytes"/> bytes into memory.</summary>
    public static WebDownload Start(HttpClient http, Uri url, long maxBytes = MaxBytes) => new(http, url, maxBytes, null);

    /// <summary>Starts a download of at most <paramref name="maxBytes"/> bytes into <paramref name="file"/>, which must not exist yet.</summary>
    public static WebDownload StartToFile(HttpClient http, Uri url, string file, long maxBytes = MaxBytes) => new(http, url, maxBytes, file);

    /// <summary>Removes <see cref="File"/> once the download is done, if it can; call it whatever the result.</summary>
    public void DiscardFile()
    {
        if (File is null || !IsDone) return;
        try
        {
            System.IO.File.Delete(File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover under its random name is never read again.
        }
    }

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
            if (length > MaxLength)
            {
                Refuse($"the answer is {length} bytes, more than the {MaxLength} taken");
                return;
            }
            Action<long>? received = length is > 0 ? n => progress = Math.Min(1f, (float)n / length.Value) : null;
            var whole = File is null ? await ReadAsync(response.Content, received).ConfigureAwait(false) : await CopyAsync(response.Content, File, received).ConfigureAwait(false);
            if (!whole)
            {
                Refuse($"the answer runs past the {MaxLength} bytes taken");
                return;
            }
            progress = 1;
            Result = WebResult.Success;
        }
        catch (RedirectRefusedException e)
        {
            Refuse(e.Message);
        }
        catch (Exception e)
        {
            // Whatever went wrong on the way is a failed download for the main thread to report, never a crash.
            Error = e is OperationCanceledException ? "the request timed out" : e.Message;
            Result = WebResult.ConnectionError;
        }
    }

    private async Task<bool> ReadAsync(HttpContent content, Action<long>? received)
    {
        Data = await BoundedBody.ReadAsync(content, MaxLength, received, CancellationToken.None).ConfigureAwait(false);
        return Data is not null;
    }

    private async Task<bool> CopyAsync(HttpContent content, string file, Action<long>? received)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        await using var target = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, useAsync: true);
        return await BoundedBody.CopyAsync(content, target, MaxLength, received, CancellationToken.None).ConfigureAwait(false);
    }

    private void Refuse(string reason)
    {
        Error = reason;
        Result = WebResult.ProtocolError;
        Refused = true;
    }
}

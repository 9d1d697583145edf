/*
 * Runs PellinDownloader against a BackendServer that plays back scripted replies over real
 * sockets. A test scripts replies for a path, starts a download, and steps the host until a
 * callback fires, then looks at the saved file, the requests the server received and the captured
 * log. Failure cases put a good copy at the target first, to prove that a failed download leaves
 * it untouched. The server, log, host and data folder belong to one test instance and are torn
 * down together.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Services.Ads;
using Lumora.Game.Tests.Services.Backend;

namespace Lumora.Game.Tests.Services.Ads;

public sealed class PellinDownloaderTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so files from one test cannot satisfy or
    /// upset another.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "lumora-downloads-" + Guid.NewGuid().ToString("N"));
    private readonly BackendServer server = new();
    private readonly LogLines log = new();
    private readonly HeadlessHost host;
    private readonly PellinDownloader downloader;

    /// <summary>
    /// Settings stay in memory and files go to the temporary folder, so nothing outlives the test.
    /// The short retry wait keeps the tests that go through all four tries quick.
    /// </summary>
    public PellinDownloaderTests()
    {
        host = new HeadlessHost(new ApplicationOptions { Settings = new MemoryStoredSettings(), DataFolder = dataFolder });
        downloader = host.Scene.CreateObject("Downloader").AddComponent<PellinDownloader>();
        downloader.retryWait = 0.1f;
    }

    /// <summary>
    /// The host goes first, while the server and log its downloader uses still exist. The folder
    /// goes last and may be missing, since some tests write no file.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        log.Dispose();
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    private string Url(string path) => server.BaseUrl + path;

    /// <summary>
    /// Replies arrive in real time, not in simulated frames, so the tests wait through RealTime
    /// instead of stepping a fixed number of frames.
    /// </summary>
    private Task StepUntil(Func<bool> condition) => RealTime.StepUntil(host, condition);

    [Fact]
    public async Task ADownloadArrivesInTheDataFolderWithItsProgress()
    {
        var body = new string('x', 300_000);
        server.Script("/files/promo.bin", ServerReply.Ok(body));
        string? saved = null;
        var progress = downloader.DownloadToFile(Url("/files/promo.bin"), "ads/promo.bin", path => saved = path, _ => Assert.Fail("failed"));
        Assert.NotNull(progress);

        await StepUntil(() => saved is not null);
        Assert.Equal(Path.Combine(dataFolder, "ads", "promo.bin"), saved);
        Assert.Equal(body.Length, new FileInfo(saved!).Length);
        Assert.Equal(1f, progress!());
        Assert.Contains(log.Lines, l => l.EndsWith("] download progress 100%", StringComparison.Ordinal));
        // The target is the sole file left, so no partial or temporary file stays beside it.
        Assert.Equal(["promo.bin"], Directory.GetFiles(Path.Combine(dataFolder, "ads")).Select(f => Path.GetFileName(f)).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ABrokenDownloadIsTriedFourTimesAndLeavesTheGoodCopyInPlace(bool cutShort)
    {
        // A server error, or a body cut off before its promised length.
        var reply = cutShort ? ServerReply.Ok("half of it") with { Truncate = true } : new ServerReply(500, "nope");
        // One reply for each expected try; the request count below then proves that all four were
        // used.
        var replies = Enumerable.Repeat(reply, 4).ToArray();
        var target = Path.Combine(dataFolder, "ads", "settings.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "good copy");
        server.Script("/files/settings.xml", replies);
        var failures = new List<DownloadResult>();
        downloader.DownloadToFile(Url("/files/settings.xml"), "ads/settings.xml", _ => Assert.Fail("saved"), failures.Add);

        await StepUntil(() => failures.Count > 0);
        // Extra frames give a second failure report the chance to appear, so Assert.Single shows
        // that four tries end in one report.
        host.Step(5);
        Assert.Single(failures);
        Assert.NotEmpty(failures[0].Error);
        Assert.Equal(4, server.Paths.Count);
        Assert.Equal("good copy", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!));
        Assert.False(downloader.FileIsDownloading(Url("/files/settings.xml")));
    }

    [Fact]
    public async Task AnAnswerPromisingMoreThanEverTakenFailsUnreadAndLeavesTheCopyInPlace()
    {
        var target = Path.Combine(dataFolder, "ads", "promo.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "good copy");
        // The body is tiny and only the claimed length is one byte over the limit, so the refusal
        // has to come from the promised length, not from bytes counted.
        var claim = ServerReply.Ok("tiny") with { ClaimedLength = Lumora.Game.Core.Content.WebDownload.MaxBytes + 1 };
        server.Script("/files/promo.bin", Enumerable.Repeat(claim, 4).ToArray());
        var failures = new List<DownloadResult>();
        downloader.DownloadToFile(Url("/files/promo.bin"), "ads/promo.bin", _ => Assert.Fail("saved"), failures.Add);

        await StepUntil(() => failures.Count > 0);
        Assert.Contains("more than the", failures[0].Error, StringComparison.Ordinal);
        Assert.Equal("good copy", File.ReadAllText(target));
    }

    [Theory]
    [InlineData(302, "another origin")]
    [InlineData(307, "another origin")]
    [InlineData(301, "another origin")]
    [InlineData(302, "file")]
    public async Task ARedirectAwayFromTheAddressIsRefusedOnceWithOneWarningAndTheCopyStays(int status, string where)
    {
        using var elsewhere = new BackendServer();
        elsewhere.Script("/files/settings.xml", ServerReply.Ok("<SETTINGS>elsewhere</SETTINGS>"));
        var location = where == "file" ? "file:///etc/passwd" : elsewhere.BaseUrl + "/files/settings.xml";
        // Four redirects are scripted although one is expected to be used; if the downloader
        // retried, server.Received would hold more than one request.
        server.Script("/files/settings.xml", Enumerable.Repeat(ServerReply.Redirect(status, location), 4).ToArray());
        var target = Path.Combine(dataFolder, "ads", "settings.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "good copy");
        var failures = new List<DownloadResult>();
        downloader.DownloadToFile(Url("/files/settings.xml"), "ads/settings.xml", _ => Assert.Fail("saved"), failures.Add);

        await StepUntil(() => failures.Count > 0);
        host.Step(5);
        Assert.Contains("redirect", Assert.Single(failures).Error, StringComparison.Ordinal);
        // The other server had a valid reply waiting, so an empty request list proves that the
        // redirect was not followed.
        Assert.Empty(elsewhere.Received);
        Assert.Single(server.Received);
        Assert.Single(log.Lines, l => l.Contains("redirect", StringComparison.Ordinal) && l.StartsWith("[Downloader]", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal("good copy", File.ReadAllText(target));
    }

    [Fact]
    public async Task AnEndlessAnswerWithNoLengthIsCutAtItsCapAndNotAskedForAgain()
    {
        // 262,144 bytes, passed as this call's own limit. The reply states no length, so the
        // downloader can notice the excess only while reading.
        const long cap = 256 * 1024;
        server.Script("/files/flood", Enumerable.Repeat(ServerReply.Ok("<") with { Endless = true }, 4).ToArray());
        var failures = new List<DownloadResult>();
        downloader.Download(Url("/files/flood"), _ => Assert.Fail("taken"), failures.Add, cap);

        await StepUntil(() => failures.Count > 0);
        Assert.Contains("runs past the " + cap, failures[0].Error, StringComparison.Ordinal);
        Assert.Empty(failures[0].Bytes);
        Assert.Single(server.Received);
        // What the server got out before the client hung up: the cap and what the sockets hold, not the flood.
        await RealTime.WaitUntil(() => server.BytesSent > cap);
        // The upper bound leaves 16 MiB for data already buffered between the two ends; a client
        // that kept on reading would run past it.
        Assert.InRange(server.BytesSent, cap, cap + 16L * 1024 * 1024);
    }

    [Fact]
    public async Task AnAddressAlreadyDownloadingIsRefusedWhileQueuedOnesAreNotCompared()
    {
        // The 200 ms delay keeps the first download in flight while the third call is made. There
        // are replies for all three calls, so a wrongly accepted third one would also finish and
        // be seen.
        server.Script("/files/a", ServerReply.Ok("a") with { Delay = TimeSpan.FromMilliseconds(200) }, ServerReply.Ok("a"), ServerReply.Ok("a"));
        var finished = 0;
        Assert.NotNull(downloader.Download(Url("/files/a"), _ => finished++, null));
        // Accepted, because no frame has run and the first request is still queued; the refusal
        // looks at the download in progress, which exists only after the step below.
        Assert.NotNull(downloader.Download(Url("/files/a"), _ => finished++, null));
        host.Step();
        Assert.True(downloader.FileIsDownloading(Url("/files/a")));
        // Adding 100 instead of 1 makes an unwanted callback plain: the total could no longer be
        // 2.
        Assert.Null(downloader.Download(Url("/files/a"), _ => finished += 100, null));

        await StepUntil(() => finished == 2);
        host.Step(5);
        Assert.Equal(2, finished);
    }

    [Fact]
    public async Task ACallbackThatThrowsIsCaughtAndTheAddressIsReleased()
    {
        server.Script("/files/b", ServerReply.Ok("b"));
        var called = false;
        downloader.Download(Url("/files/b"), _ =>
        {
            called = true;
            throw new InvalidOperationException("callback broke");
        }, null);
        await StepUntil(() => called);
        // The flag is set just before the throw, so one more frame lets the downloader deal with
        // the exception and release the address.
        host.Step();
        Assert.False(downloader.FileIsDownloading(Url("/files/b")));
        Assert.Contains(log.Lines, l => l.Contains("callback broke", StringComparison.Ordinal));
    }

    [Fact]
    public void ProgressIsLoggedOnlyAtEachNewTenth()
    {
        var request = new PellinDownloader.DownloadParams(7, "u", null, null);
        // 0.05 has not reached a tenth and logs nothing; 0.12 passes 0.1 and logs 12%; 0.15 is in
        // the same tenth; 0.31 passes 0.3 and logs 31%. The request then keeps the exact 0.31 in
        // currentProgress and the last tenth, 0.3, in progress.
        foreach (var p in new[] { 0.05f, 0.12f, 0.15f, 0.31f }) PellinDownloader.ReportProgress(request, p);
        Assert.Equal(["[Downloader 7] download progress 12%", "[Downloader 7] download progress 31%"],
            log.Lines.Where(l => l.StartsWith("[Downloader 7]", StringComparison.Ordinal)).ToArray());
        Assert.Equal(0.31f, request.currentProgress);
        Assert.Equal(0.3f, request.progress, 4);
    }

    /// <summary>
    /// The second path goes into ads, back out to the data folder and then one level above it. The
    /// empty path and the dot name the folder itself, not a file in it, and are refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("ads/../../outside.bin")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(".")]
    public void APathThatLeavesTheDataFolderIsRefused(string path)
    {
        // Refusal is a null return within the call, so no frame has to be stepped and no reply
        // scripted.
        Assert.Null(downloader.DownloadToFile(Url("/files/x"), path, null, null));
        Assert.Contains(log.Lines, l => l.Contains("is not a file path inside the data folder", StringComparison.Ordinal));
    }
}

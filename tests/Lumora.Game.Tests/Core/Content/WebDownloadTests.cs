/*
 * Runs each kind of scripted answer twice, once into memory and once into a file, and checks the
 * result, the refusal flag and what was kept. The cap is inclusive: 102,400 bytes succeed and one
 * more is refused, whether the excess is declared in the length or only shows up while reading.
 */
using Lumora.Game.Core.Content;
using Lumora.Game.Tests.Services;
using Lumora.Game.Tests.Services.Backend;

namespace Lumora.Game.Tests.Core.Content;

/// <summary>Downloads against a real loopback server, into memory and into a file, each held to its cap.</summary>
public sealed class WebDownloadTests : IDisposable
{
    private const long Cap = 100 * 1024;

    private readonly BackendServer server = new();
    private readonly HttpClient http = GameHttp.CreateClient(TimeSpan.FromSeconds(30));
    /// <summary>
    /// Only named here, not created; in-memory runs may never make it, hence the check before
    /// deletion.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lumora-web-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string, bool> Answers => new()
    {
        { "endless", false },
        { "endless", true },
        { "claims more", false },
        { "claims more", true },
        { "no length, one past", false },
        { "no length, one past", true },
        { "no length, at the cap", false },
        { "no length, at the cap", true },
        { "measured, at the cap", false },
        { "measured, at the cap", true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task AnAnswerIsTakenUpToItsCapAndRefusedPastIt(string answer, bool toFile)
    {
        var body = new string('x', (int)Cap);
        var reply = answer switch
        {
            "endless" => ServerReply.Ok("x") with { Endless = true },
            "claims more" => ServerReply.Ok("x") with { ClaimedLength = Cap + 1 },
            "no length, one past" => ServerReply.Ok(body + "x") with { Unmeasured = true },
            "no length, at the cap" => ServerReply.Ok(body) with { Unmeasured = true },
            _ => ServerReply.Ok(body),
        };
        server.Script("/f", reply);
        // The nested folder does not exist yet, so the file download has to create it.
        var file = Path.Combine(folder, "nested", "f.part");
        var url = new Uri(server.BaseUrl + "/f");
        var download = toFile ? WebDownload.StartToFile(http, url, file, Cap) : WebDownload.Start(http, url, Cap);

        await RealTime.WaitUntil(() => download.IsDone);

        // The case names carry the expectation: those ending in "at the cap" must succeed.
        // Renaming one changes what the test demands.
        var fits = answer.EndsWith("at the cap", StringComparison.Ordinal);
        Assert.Equal(fits ? WebResult.Success : WebResult.ProtocolError, download.Result);
        Assert.Equal(!fits, download.Refused);
        if (toFile)
        {
            // A refused answer leaves at most what came before the cut, for the caller to discard.
            var written = File.Exists(file) ? new FileInfo(file).Length : 0;
            if (fits) Assert.Equal(Cap, written);
            else Assert.InRange(written, 0, Cap);
            Assert.Null(download.Data);
        }
        else if (fits) Assert.Equal(Cap, download.Data!.LongLength);
        else Assert.Null(download.Data);
        // The server can push data into network buffers before it notices that the client stopped,
        // so 16 MiB is allowed on top of the cap. The bound shows that the download really ends
        // the transfer.
        if (answer == "endless") Assert.InRange(server.BytesSent, 0, Cap + 16L * 1024 * 1024);
        // Called in every case, so it must also cope with an in-memory download that has no file.
        download.DiscardFile();
        Assert.False(File.Exists(file));
    }
}

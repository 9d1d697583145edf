/*
 * Checks how the resource database fetches its file list, downloads the listed bundles and reports
 * failure. Each test scripts the loopback server, starts a database routine on the headless host
 * and steps frames until the callback has answered, since nothing advances the routine otherwise.
 * The database comes from a static instance, so the constructor points it at this test's own
 * server before anything is fetched. Log output is captured because several outcomes are judged by
 * what was logged.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

/// <summary>A resource that test bundles carry.</summary>
public sealed class TestResource : GameResource
{
}

public sealed class ResourcesDatabaseTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackServer server = new();
    private readonly LogCapture log = new();
    private readonly ResourcesDatabase database;

    public ResourcesDatabaseTests()
    {
        database = ResourcesDatabase.Instance;
        // The base address ends in "/bundles/", so this is the path that a test fills with
        // Serve("files", ...).
        database.baseURL = server.BaseUrl + "files";
    }

    public void Dispose()
    {
        log.Dispose();
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Runs the fetch to its end. The report stays null until the callback runs, which keeps "not
    /// answered yet" apart from an answer of failure.
    /// </summary>
    private (bool Ok, string Message, List<BundleRecord> Records) FetchList()
    {
        var records = new List<BundleRecord>();
        (bool, string)? report = null;
        host.App.GlobalRoutines.Start(database.FetchFileList(records, (ok, message) => report = (ok, message)));
        host.PumpUntil(() => report is not null, "the file list");
        return (report!.Value.Item1, report.Value.Item2, records);
    }

    /// <summary>
    /// "Nothing" takes three forms here: null for a sprite, an empty string for an ID and an empty
    /// collection for instances.
    /// </summary>
    [Fact]
    public void The_sprite_lookup_answers_nothing()
    {
        Assert.Null(database.GetSprite("wall"));
        Assert.Equal(string.Empty, database.GetSpriteID(new Sprite("any", new Texture("any", 1, 1))));
        Assert.Empty(database.GetAllInstances<TestResource>("TestResource"));
    }

    /// <summary>
    /// A status other than 0 fails the fetch even though the HTTP request succeeded. The callback's
    /// message and the logged line carry the same text, the latter behind the "[Resources]" prefix.
    /// </summary>
    [Fact]
    public void A_file_list_with_an_error_status_reports_it()
    {
        server.Serve("files", """{"status": 3, "error": "no such build"}""");

        var (ok, message, _) = FetchList();

        Assert.False(ok);
        Assert.Equal("status: 3 error: no such build", message);
        Assert.Contains("[Resources] status: 3 error: no such build", log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// One unreadable crc must not fail the whole list: "twelve" becomes 0 and its record is kept.
    /// The hash "AB" comes back in lower case, and a missing hash as an empty string.
    /// </summary>
    [Fact]
    public void A_file_list_is_read_with_a_crc_that_is_not_a_number_as_0()
    {
        server.Serve("files", """{"status": 0, "files": [{"crc": "12", "AssetFileHash": "AB", "link": "https://x/a", "manifest": "m"}, {"crc": "twelve", "link": "https://x/b"}]}""");

        var (ok, message, records) = FetchList();

        Assert.True(ok);
        Assert.Equal("ok", message);
        Assert.Equal(new uint[] { 12, 0 }, records.Select(r => r.crc));
        Assert.Equal(new[] { "ab", string.Empty }, records.Select(r => r.hash));
        Assert.Equal("m", records[0].manifestURL);
    }

    /// <summary>
    /// In order: valid JSON that is not an object, malformed JSON, an HTTP error, and no server at
    /// all. The null body marks the last case, where the status is not used.
    /// </summary>
    public static TheoryData<string?, int> BrokenLists => new() { { "[1, 2]", 200 }, { "{ nope", 200 }, { "gone", 404 }, { null, 0 } };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_list_that_cannot_be_had_reports_failure(string? body, int status)
    {
        if (body is not null) server.Serve("files", body, status);
        else database.baseURL = "http://192.0.2.1/files";

        var (ok, message, records) = FetchList();

        Assert.False(ok);
        Assert.NotEmpty(message);
        Assert.Empty(records);
    }

    [Fact]
    public void Resource_bundles_that_match_their_records_load_and_a_spoiled_one_calls_the_error()
    {
        var good = Bundles.Zip(("Res.json", """{"type": "TestResource", "fields": {"_guid": "g-1"}}"""));
        // Flips one bit in a copy, so the length stays the same and the good bytes are untouched.
        var spoiled = good.ToArray();
        spoiled[10] ^= 1;
        server.Serve("good.zip", good);
        server.Serve("bad.zip", spoiled);
        // Both names get the crc and hash of the good bytes, so the record for bad.zip describes
        // content that its download does not have.
        var entry = (string name) => $$"""{"crc": "{{Bundles.Crc(good)}}", "AssetFileHash": "{{Bundles.Hash(good)}}", "link": "{{server.BaseUrl}}{{name}}"}""";
        server.Serve("files", $$"""{"status": 0, "files": [{{entry("good.zip")}}]}""");
        var outcome = string.Empty;

        host.App.GlobalRoutines.Start(database.LoadResourcesAsync(() => outcome = "finished", () => outcome = "error"));
        host.PumpUntil(() => outcome.Length > 0, "the resources");
        Assert.Equal("finished", outcome);
        // Opening the bundle from the cache by its hash shows that the load stored it there.
        Assert.Equal("g-1", Assert.Single(new AssetBundleCache(host.App.DataFolder).TryOpen(Bundles.Hash(good), "good")!.LoadAllAssets<TestResource>()).guid);

        // Both records share one hash, so the copy cached by the first load could otherwise stand
        // in for bad.zip.
        Directory.Delete(new AssetBundleCache(host.App.DataFolder).Root, recursive: true);
        // A single refused bundle is enough for the error callback, even with a good one listed
        // after it.
        server.Serve("files", $$"""{"status": 0, "files": [{{entry("bad.zip")}}, {{entry("good.zip")}}]}""");
        outcome = string.Empty;
        host.App.GlobalRoutines.Start(database.LoadResourcesAsync(() => outcome = "finished", () => outcome = "error"));
        host.PumpUntil(() => outcome.Length > 0, "the resources");
        Assert.Equal("error", outcome);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"[Resources] The bundle {server.BaseUrl}bad.zip is refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Neither assigning the guid nor creating one has an effect here; the bundle test above gets
    /// its guid from the "_guid" field of the document instead.
    /// </summary>
    [Fact]
    public void A_resource_guid_cannot_be_changed_while_running()
    {
        var resource = new TestResource();

        resource.guid = "new";
        resource.CreateGUID();

        Assert.Equal(string.Empty, resource.guid);
    }

    /// <summary>
    /// Missing shipped bundles count as a normal state: the routine still calls its callback, and
    /// no form of loading logs an error.
    /// </summary>
    [Fact]
    public void Shipped_bundles_that_are_not_there_load_nothing()
    {
        var finished = false;
        host.App.GlobalRoutines.Start(database.LoadResources2Async(() => finished = true));
        host.Step(2);
        database.LoadResources2();
        database.shippedBundleFiles.Add("missing");
        database.LoadResources();
        database.LoadResources3();

        Assert.True(finished);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}

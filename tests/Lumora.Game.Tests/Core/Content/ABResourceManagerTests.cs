/*
 * Runs an ABResourceManager on a headless host against a loopback server, to check how it fetches,
 * verifies, caches and answers from bundles. A test puts its files and catalogue on the server
 * before Start, because the provider reads them while it starts. Load and LoadAll then ask for
 * content and step one frame to collect the answer. Providers of one test share the host's data
 * folder, so a second Start finds what the first one stored.
 */
using System.Globalization;
using System.Text;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

public sealed class ABResourceManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LoopbackServer server = new();
    private readonly LogCapture log = new();
    private readonly List<ABResourceManager> providers = new();
    private readonly byte[] menus = Bundles.Zip(("MainMenu.json", Bundles.Template("MainMenu", 3)), ("Shop.json", Bundles.Template("Shop", 4)));
    private readonly byte[] notesA = Bundles.Zip(("First.json", Bundles.Note("one")), ("Second.json", Bundles.Note("two")));
    private readonly byte[] notesB = Bundles.Zip(("Levels/Third.asset.json", Bundles.Note("three")), ("Fourth.json", Bundles.Note("four")));

    /// <summary>
    /// Providers go first because they work on the host and the server. A test may already have
    /// disposed its provider or the server, so both must bear a second Dispose.
    /// </summary>
    public void Dispose()
    {
        foreach (var provider in providers) provider.Dispose();
        log.Dispose();
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The entries take their checks from the very arrays being served, so the three bundles pass.
    /// The two archives of notes share one path and so load as one group.
    /// </summary>
    private void ServeGoodSet()
    {
        server.Serve("menus.zip", menus);
        server.Serve("notes/a.zip", notesA);
        server.Serve("notes/b.zip", notesB);
        server.Serve("catalog.json", Bundles.Catalog(
            Bundles.Entry("menus.zip", "menus", menus),
            Bundles.Entry("notes/a.zip", "notes", notesA),
            Bundles.Entry("notes/b.zip", "notes", notesB)));
    }

    /// <summary>
    /// A null baseUrl means the loopback server. The provider becomes inited even when no catalogue
    /// or bundle could be had, so failing cases return from here too; PumpUntil throws after 20
    /// seconds.
    /// </summary>
    private ABResourceManager Start(string? baseUrl = null)
    {
        var provider = new ABResourceManager(host.App);
        providers.Add(provider);
        provider.Init(new DataBox("BaseURL", baseUrl ?? server.BaseUrl));
        host.PumpUntil(() => provider.Inited, "the provider to start");
        return provider;
    }

    /// <summary>
    /// Returns the answer, null included, and checks its timing as well: the callback must not run
    /// inside LoadAsync, and must have run exactly once after one frame.
    /// </summary>
    private T? Load<T>(ABResourceManager provider, string path) where T : class
    {
        T? result = null;
        var calls = 0;
        provider.LoadAsync<T>(path, r =>
        {
            result = r;
            calls++;
        });
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        return result;
    }

    private List<T?> LoadAll<T>(ABResourceManager provider, string path) where T : class
    {
        List<T?>? result = null;
        provider.LoadAllAsync<T>(path, r => result = r);
        host.Step();
        // IsType fails on null, so an answer that takes more than one frame fails here.
        return Assert.IsType<List<T?>>(result);
    }

    [Fact]
    public void A_good_catalogue_and_its_bundles_load()
    {
        ServeGoodSet();

        var provider = Start();

        Assert.Equal(1f, provider.Progress);
        Assert.All(provider.Bundles, b => Assert.Equal(1f, b.downloadProgress));
        Assert.Equal(3, Load<BundleMarker>(provider, "Menus/MainMenu")?.value);
        Assert.Equal("Shop", Load<SceneObject>(provider, "menus/Shop")?.Name);
        // The entry Levels/Third.asset.json answers to Third.asset and to Third: neither its
        // folder in the archive nor the .asset ending is needed in the address.
        Assert.Equal("three", Load<BundleNote>(provider, "Notes/Third.asset")?.text);
        Assert.Equal("three", Load<BundleNote>(provider, "Notes/Third")?.text);
        // Bundles follow the catalogue, a.zip before b.zip, but inside b.zip Fourth comes before
        // Third although the archive holds them the other way round.
        Assert.Equal(new[] { "one", "two", "four", "three" }, LoadAll<BundleNote>(provider, "Notes").Select(n => n!.text));
        // A group of templates goes through their components.
        Assert.Equal(new[] { 3, 4 }, LoadAll<BundleMarker>(provider, "Menus").Select(m => m!.value));
        Assert.Equal(1, server.Hits("catalog.json"));
        Assert.Equal(1, server.Hits("notes/b.zip"));
        Assert.Empty(Directory.GetFiles(provider.Cache.Root));
    }

    [Fact]
    public void The_catalogue_text_is_stored_from_its_first_brace_and_decoded_as_utf8()
    {
        // The Ä takes two bytes in UTF-8, so decoding with a single-byte encoding would change the
        // text and fail the comparison below.
        var entries = Bundles.Catalog(Bundles.Entry("menus.zip", "Menus", menus)).Replace("\"version\": \"1\"", "\"version\": \"Ä1\"");
        server.Serve("menus.zip", menus);
        server.Serve("catalog.json", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("garbage " + entries)).ToArray());

        var provider = Start();

        Assert.Equal(entries, File.ReadAllText(provider.StoredCatalogPath, Encoding.UTF8));
        Assert.Equal(3, Load<BundleMarker>(provider, "Menus/MainMenu")?.value);
    }

    public static TheoryData<string> SpoiledBundles => new() { "checksum", "hash", "not a zip", "missing" };

    [Theory]
    [MemberData(nameof(SpoiledBundles))]
    public void A_spoiled_bundle_is_refused_tried_six_times_then_reported_and_the_rest_still_load(string kind)
    {
        var garbage = Encoding.UTF8.GetBytes("this is not an archive");
        // For "hash", both the hash and the checksum are swapped for those of notesB, while the
        // server sends an intact notesA. For "not a zip" the checks are computed from the garbage
        // itself, so it passes them and fails only on unpacking.
        var entry = kind switch
        {
            "checksum" => Bundles.Entry("notes/a.zip", "notes", notesA),
            "hash" => Bundles.Entry("notes/a.zip", "notes", notesA).Replace(Bundles.Hash(notesA), Bundles.Hash(notesB)).Replace(Bundles.Crc(notesA).ToString(CultureInfo.InvariantCulture), Bundles.Crc(notesB).ToString(CultureInfo.InvariantCulture)),
            "not a zip" => Bundles.Entry("notes/a.zip", "notes", garbage),
            _ => Bundles.Entry("notes/a.zip", "notes", notesA),
        };
        var served = notesA.ToArray();
        // XOR with a nonzero value is sure to change the byte, while the length stays the same.
        served[served.Length / 2] ^= 0x55;
        // "missing" has no case here: its path is listed in the catalogue but not served, and its
        // requests still count as hits.
        switch (kind)
        {
            case "checksum": server.Serve("notes/a.zip", served); break;
            case "hash": server.Serve("notes/a.zip", notesA); break;
            case "not a zip": server.Serve("notes/a.zip", garbage); break;
        }
        server.Serve("notes/b.zip", notesB);
        server.Serve("catalog.json", Bundles.Catalog(entry, Bundles.Entry("notes/b.zip", "notes", notesB)));

        var provider = Start();

        // Each attempt makes one request and logs one warning; the error comes on top once the
        // attempts are used up.
        Assert.Equal(ABResourceManager.MaxAttempts, server.Hits("notes/a.zip"));
        Assert.Equal(ABResourceManager.MaxAttempts, log.Messages(LogLevel.Warning).Count(m => m.Contains("notes/a.zip is refused")));
        Assert.Contains($"[Bundles] Can't download {server.BaseUrl}notes/a.zip", log.Messages(LogLevel.Error));
        Assert.Single(provider.BundlesAt("notes"));
        Assert.Equal(new[] { "four", "three" }, LoadAll<BundleNote>(provider, "notes").Select(n => n!.text));
        Assert.Null(Load<BundleNote>(provider, "notes/First"));
        Assert.Single(provider.Cache.CacheFolders());
        // Every download went to a file of its own in the cache, and none is left behind.
        Assert.Empty(Directory.GetFiles(provider.Cache.Root));
    }

    [Fact]
    public void With_the_server_down_the_stored_catalogue_and_the_cached_bundles_serve()
    {
        ServeGoodSet();
        // This first start fills the bundle cache and stores the catalogue; the second provider
        // shares the data folder and lives on both.
        Start();
        server.Dispose();

        var provider = Start();

        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[Bundles] Network problem", StringComparison.Ordinal));
        Assert.Contains("[Bundles] Local catalog contains 3 (3) files", log.Messages(LogLevel.Log));
        Assert.Equal(3, Load<BundleMarker>(provider, "Menus/MainMenu")?.value);
        Assert.Equal(4, LoadAll<BundleNote>(provider, "notes").Count);
    }

    [Fact]
    public void A_stored_catalogue_whose_bundles_are_not_cached_fetches_them_again()
    {
        ServeGoodSet();
        var first = Start();
        // Only the unpacked bundles go. The stored catalogue lies outside this folder and
        // survives, so it can step in for the unreadable one served next.
        Directory.Delete(first.Cache.Root, recursive: true);
        server.Serve("catalog.json", "not json at all");

        var provider = Start();

        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith($"[Bundles] The catalogue from {server.BaseUrl}catalog.json cannot be read", StringComparison.Ordinal));
        Assert.Contains("[Bundles] Local catalog contains 3 (3) files", log.Messages(LogLevel.Log));
        Assert.Equal(2, server.Hits("menus.zip"));
        Assert.Equal(3, Load<BundleMarker>(provider, "Menus/MainMenu")?.value);
    }

    /// <summary>
    /// "garbled" has text where crc needs a number, and "no bundles" parses but lacks the list. The
    /// two kinds without text differ in the address that Start is given.
    /// </summary>
    public static TheoryData<string, string?> UnusableCatalogues => new()
    {
        { "down", null },
        { "garbled", "{\"bundles\": [{\"crc\": \"many\"}]}" },
        { "no bundles", "{\"version\": \"2\"}" },
        { "refused", null },
    };

    [Theory]
    [MemberData(nameof(UnusableCatalogues))]
    public void Without_any_usable_catalogue_the_provider_starts_empty(string kind, string? text)
    {
        if (text is not null) server.Serve("catalog.json", text);
        var baseUrl = kind switch
        {
            "down" => $"http://127.0.0.1:{server.Port}/bundles/",
            "refused" => "http://192.0.2.1/bundles/",
            _ => null,
        };
        if (kind == "down") server.Dispose();

        var provider = Start(baseUrl);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Bundles] No usable bundle catalogue (catalog is empty)", StringComparison.Ordinal));
        Assert.Null(Load<BundleNote>(provider, "notes/First"));
        Assert.Empty(LoadAll<BundleNote>(provider, "notes"));
        // A catalogue that could not be used must not be stored, or it would replace the fallback
        // for later starts.
        Assert.False(File.Exists(provider.StoredCatalogPath));
        if (kind == "refused") Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("is refused: catalogues come only over https"));
    }

    [Theory]
    [InlineData("catalog.json", 302)]
    [InlineData("catalog.json", 307)]
    [InlineData("notes/a.zip", 302)]
    public void A_catalogue_or_bundle_redirected_to_another_host_is_not_taken_nor_asked_for_again(string path, int status)
    {
        // The other server holds the same files with matching checks, so a followed redirect would
        // succeed and show in its hits.
        using var elsewhere = new LoopbackServer();
        elsewhere.Serve("notes/a.zip", notesA);
        elsewhere.Serve("catalog.json", Bundles.Catalog(Bundles.Entry("notes/a.zip", "notes", notesA)));
        server.Serve("notes/a.zip", notesA);
        server.Serve("catalog.json", Bundles.Catalog(Bundles.Entry("notes/a.zip", "notes", notesA)));
        server.Redirect(path, elsewhere.BaseUrl + path, status);

        var provider = Start();

        Assert.Equal(0, elsewhere.TotalHits);
        // One hit, where a spoiled bundle gets MaxAttempts: a redirect to another origin is final
        // and is not retried.
        Assert.Equal(1, server.Hits(path));
        Assert.Null(Load<BundleNote>(provider, "notes/First"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("a redirect to another origin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_catalogue_that_does_not_parse_is_logged_and_not_used()
    {
        // Written before the provider is made; with the server gone, it is the one catalogue left
        // to try.
        File.WriteAllText(Path.Combine(host.App.DataFolder, ABResourceManager.CatalogFileName), "{ broken");
        server.Dispose();

        var provider = Start($"http://127.0.0.1:{server.Port}/bundles/");

        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Bundles] The catalogue from " + provider.StoredCatalogPath + " cannot be read", StringComparison.Ordinal));
        Assert.Empty(provider.Bundles);
    }

    /// <summary>
    /// These climb with plain dots, percent-encoded dots and a backslash, then name another host,
    /// then nothing. The four backslashes in the literal are two in the JSON text, which JSON reads
    /// as one: ..\outside.zip.
    /// </summary>
    public static TheoryData<string> EscapingAddresses => new() { "../outside.zip", "%2e%2e/outside.zip", "..\\\\outside.zip", "http://example.com/x.zip", "" };

    [Theory]
    [MemberData(nameof(EscapingAddresses))]
    public void A_bundle_address_outside_the_base_is_refused_without_a_request(string address)
    {
        server.Serve("catalog.json", Bundles.Catalog(Bundles.Entry(address, "notes", notesA)));

        var provider = Start();

        // The one request is for the catalogue; the bundle address is judged before anything is
        // sent.
        Assert.Equal(1, server.TotalHits);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[Bundles] Can't download", StringComparison.Ordinal) && m.Contains("must lie under the base address"));
        Assert.Empty(provider.BundlesAt("notes"));
    }

    [Fact]
    public void An_archive_entry_that_climbs_out_refuses_the_bundle_and_writes_nothing_outside()
    {
        // The checks in the catalogue match these bytes, so the refusal comes from unpacking. The
        // harmless Fine.json shows that one bad entry refuses the whole archive.
        var evil = Bundles.Zip(("../../escaped.json", Bundles.Note("x")), ("Fine.json", Bundles.Note("fine")));
        server.Serve("evil.zip", evil);
        server.Serve("catalog.json", Bundles.Catalog(Bundles.Entry("evil.zip", "notes", evil)));

        var provider = Start();

        Assert.Equal(ABResourceManager.MaxAttempts, server.Hits("evil.zip"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("cannot be unpacked") && m.Contains("'..'"));
        Assert.Empty(Directory.EnumerateFiles(host.App.DataFolder, "escaped.json", SearchOption.AllDirectories));
        Assert.Empty(Directory.EnumerateFileSystemEntries(provider.Cache.Root));
    }

    [Fact]
    public void An_entry_without_a_usable_hash_is_skipped_at_once()
    {
        server.Serve("notes/a.zip", notesA);
        // The hash becomes a path that climbs. No hit follows, so the hash is judged before the
        // download and there is nothing to retry.
        server.Serve("catalog.json", Bundles.Catalog(Bundles.Entry("notes/a.zip", "notes", notesA).Replace(Bundles.Hash(notesA), "../../x")));

        var provider = Start();

        Assert.Equal(0, server.Hits("notes/a.zip"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("has no usable hash"));
        Assert.Empty(provider.Cache.CacheFolders());
    }

    /// <summary>
    /// Each row holds the stored setting, the start data and the expected address. The stored one
    /// wins over the given one, and a missing final slash is added, so content becomes content/.
    /// </summary>
    public static TheoryData<string?, string?, string> BaseAddresses => new()
    {
        { "https://stored.example/content", "https://given.example/c/", "https://stored.example/content/" },
        { null, "https://given.example/c", "https://given.example/c/" },
        { null, null, ABResourceManager.DefaultBaseURL },
    };

    [Theory]
    [MemberData(nameof(BaseAddresses))]
    public void The_base_address_comes_from_the_stored_setting_then_the_start_data_then_the_default(string? stored, string? given, string expected)
    {
        if (stored is not null) host.App.Settings.SetString(ABResourceManager.BaseUrlSetting, stored);
        var provider = new ABResourceManager(host.App, new HttpClient(new RefusingHandler()));
        providers.Add(provider);

        provider.Init(given is null ? new DataBox() : new DataBox("BaseURL", given));

        // Read straight after Init with no frame stepped: the address is settled inside Init.
        Assert.Equal(expected, provider.baseURL);
        Assert.EndsWith("/" + Utility.GetPlatformName() + "/", ABResourceManager.DefaultBaseURL, StringComparison.Ordinal);
    }

    [Fact]
    public void Loads_without_a_folder_or_before_the_start_answer_nothing_once()
    {
        ServeGoodSet();
        var provider = new ABResourceManager(host.App);
        providers.Add(provider);

        Assert.Null(Load<BundleNote>(provider, "notes/First"));
        Assert.Contains("[Bundles] Path not found notes", log.Messages(LogLevel.Warning));
        Assert.Equal(0f, provider.Progress);

        provider.Init(new DataBox("BaseURL", server.BaseUrl));
        host.PumpUntil(() => provider.Inited, "the provider to start");
        // "First" has no folder part, and "Nothing" names no document in a folder that does exist;
        // both answer null.
        Assert.Null(Load<BundleNote>(provider, "First"));
        Assert.Null(Load<BundleNote>(provider, "notes/Nothing"));
        Assert.Contains("[Bundles] No BundleNote named 'Nothing' at notes", log.Messages(LogLevel.Warning));
        Assert.Contains("[Bundles] First BundleNote", log.Messages(LogLevel.Log));
        Assert.Throws<NotImplementedException>(() => provider.LoadAsync("notes/First", _ => { }));
    }

    [Fact]
    public void After_dispose_the_folders_are_known_but_give_nothing()
    {
        ServeGoodSet();
        var provider = Start();

        provider.Dispose();

        // The folder still lists its two bundles, but loads from them answer null or an empty
        // list, through the callback as usual.
        Assert.Equal(2, provider.BundlesAt("notes").Count);
        Assert.Null(Load<BundleMarker>(provider, "Menus/MainMenu"));
        Assert.Empty(LoadAll<BundleNote>(provider, "notes"));
    }

    [Fact]
    public void Progress_rises_through_the_start()
    {
        ServeGoodSet();
        var provider = new ABResourceManager(host.App);
        providers.Add(provider);
        var seen = new List<float>();

        provider.Init(new DataBox("BaseURL", server.BaseUrl));
        // The condition runs before each step, so it also samples the progress, from the state
        // right after Init to the final one.
        host.PumpUntil(() =>
        {
            seen.Add(provider.Progress);
            return provider.Inited;
        }, "the provider to start");

        // Pairs each value with the next: 0, 0.5, 1 gives (0, 0.5) and (0.5, 1). Equal neighbours
        // pass; a fall fails.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First, $"{p.First} then {p.Second}"));
        Assert.Equal(1f, provider.Progress);
    }

    /// <summary>Answers every request with a connection failure, without a network.</summary>
    private sealed class RefusingHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(new HttpRequestException("refused"));
    }
}

using System.Collections;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Content;

/// <summary>
/// A content loader over downloadable bundles. At <see cref="Init"/> it fetches the bundle list
/// "catalog.json" from its base address (falling back to the copy an earlier run stored in the
/// data folder), then every bundle the list names, each checked against the hash and checksum
/// the list gives before it is used and kept in the device's <see cref="AssetBundleCache"/>; a
/// bundle already cached is not fetched again. Afterwards it loads assets by folder path and
/// asset name from the bundles of that folder.
/// <para>
/// The base address is, in this order: the stored setting <see cref="BaseUrlSetting"/>, the
/// text "BaseURL" given to <see cref="Init"/>, or <see cref="DefaultBaseURL"/>. Catalogues and
/// bundles come only over https or from this machine's loopback address, and a bundle's address
/// must lie under the base address. A refused, unreachable or unreadable catalogue falls back to
/// the stored copy; when there is none either, the provider starts without bundles (logged) and
/// every load answers nothing. A bundle that fails to arrive, or arrives and does not match its
/// checks, is tried <see cref="MaxAttempts"/> times in a row, then skipped with the log line
/// "[Bundles] Can't download " and its address.
/// </para>
/// <para>
/// Callbacks come on the main thread in a later frame, once per request. The start runs as a
/// routine of the application's global scheduler; downloads run off the main thread and are
/// polled each frame. See <see cref="AssetBundleCache"/> for the bundle format.
/// </para>
/// </summary>
public sealed partial class ABResourceManager : IResourcesProvider, IDisposable
{
    /// <summary>The name of the bundle list, under the base address and in the data folder.</summary>
    public const string CatalogFileName = "catalog.json";

    /// <summary>The stored setting that, when set, gives the base address.</summary>
    public const string BaseUrlSetting = "AssetBundlesBaseURL";

    /// <summary>How many times in a row a bundle is tried before it is skipped.</summary>
    public const int MaxAttempts = 6;

    private readonly string dataFolder;
    private readonly IStoredSettings settings;
    private readonly RoutineScheduler routines;
    private readonly HttpClient http;
    private readonly bool ownsHttp;
    private readonly AssetBundleCache cache;
    private readonly Dictionary<string, List<AssetBundle?>> loadedBundles = new(StringComparer.Ordinal);
    private readonly List<BundleInfo> bundles = new();
    private Func<float>? progressProvider;
    private float progress;
    private RoutineHandle startRoutine;
    private bool started;

    /// <param name="application">Gives the data folder, the stored settings and the routine scheduler; default the running application.</param>
    /// <param name="http">The client for every request; default one of the game's own (<see cref="GameHttp"/>) that keeps no cookies and gives up after 30 seconds.</param>
    /// <exception cref="InvalidOperationException">No application is given or running.</exception>
    public ABResourceManager(Application? application = null, HttpClient? http = null)
    {
        application ??= Application.Current ?? throw new InvalidOperationException("The bundle provider needs a running application.");
        dataFolder = application.DataFolder;
        settings = application.Settings;
        routines = application.GlobalRoutines;
        cache = new AssetBundleCache(dataFolder);
        ownsHttp = http is null;
        this.http = http ?? GameHttp.CreateClient(TimeSpan.FromSeconds(30));
    }

    /// <summary>The development content server on this machine, with the running platform's bundle folder.</summary>
    public static string DefaultBaseURL => "http://127.0.0.1:8080/" + Utility.GetPlatformName() + "/";

    /// <summary>The base address in use, ending in '/'; empty before <see cref="Init"/>.</summary>
    public string baseURL { get; private set; } = string.Empty;

    public bool Inited { get; private set; }

    /// <summary>0 to 0.1 while the catalogue is fetched, then rising with the bundles, 1 once started.</summary>
    public float Progress => progressProvider?.Invoke() ?? 0;

    /// <summary>The bundles of the catalogue in use, with their download progress.</summary>
    public IReadOnlyList<BundleInfo> Bundles => bundles;

    /// <summary>The cache the bundles are kept in.</summary>
    public AssetBundleCache Cache => cache;

    /// <summary>The path of the stored catalogue copy.</summary>
    public string StoredCatalogPath => Path.Combine(dataFolder, CatalogFileName);

    /// <summary>The bundles recorded for a folder path (any case), in download order; empty for an unknown folder.</summary>
    public IReadOnlyList<AssetBundle?> BundlesAt(string folderPath) =>
        loadedBundles.TryGetValue(FolderKey(folderPath), out var list) ? list : Array.Empty<AssetBundle?>();

    /// <summary>Starts the start sequence and returns at once; a second call is ignored.</summary>
    public void Init(IDataProvider data)
    {
        if (started)
        {
            Lumora.Engine.Diagnostics.Log.Warning("[Bundles] The provider was initialised again; the first start goes on");
            return;
        }
        started = true;
        baseURL = ChooseBaseUrl(data);
        startRoutine = routines.Start(StartSequence());
    }

    /// <summary>Does nothing: loaded assets are definitions shared until the bundles are unloaded.</summary>
    public void Unload(object asset)
    {
    }

    /// <summary>Not offered by this provider: assets are loaded by type.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public void LoadAsync(string path, Action<object?> onFinish) => throw new NotImplementedException("The bundle provider loads assets by type only.");

    /// <summary>Not offered by this provider: assets are loaded by type.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public void LoadAsync(string path, Type type, Action<object?> onFinish) => throw new NotImplementedException("The bundle provider loads assets by type only.");

    /// <summary>
    /// Unloads every bundle and stops a start still running. The folders stay recorded, so later
    /// loads find them but load nothing.
    /// </summary>
    public void Dispose()
    {
        routines.Stop(startRoutine);
        foreach (var list in loadedBundles.Values)
            foreach (var bundle in list) bundle?.Unload();
        if (ownsHttp) http.Dispose();
    }

    /// <summary>The assets of a bundle that are a <typeparamref name="T"/>, in bundle order; empty for no bundle.</summary>
    public static List<T> LoadAllFromBundle<T>(AssetBundle? bundle) where T : class => bundle?.LoadAllAssets<T>() ?? new List<T>();

    /// <summary>A routine that answers, in its next frame, the assets of a bundle that are a <typeparamref name="T"/>.</summary>
    public static IEnumerator LoadAllFromBundleAsync<T>(AssetBundle? bundle, Action<List<T>> onFinish) where T : class
    {
        yield return null;
        var list = LoadAllFromBundle<T>(bundle);
        Lumora.Engine.Diagnostics.Log.Info("[Bundles] Loaded " + list.Count);
        onFinish?.Invoke(list);
    }

    private string ChooseBaseUrl(IDataProvider? data)
    {
        var chosen = settings.GetString(BaseUrlSetting, string.Empty);
        if (string.IsNullOrWhiteSpace(chosen))
        {
            string? given = null;
            if (data is not null && data.Has("BaseURL", ref given) && !string.IsNullOrWhiteSpace(given)) chosen = given;
        }
        if (string.IsNullOrWhiteSpace(chosen)) chosen = DefaultBaseURL;
        chosen = chosen.Trim();
        // Addresses are joined by appending, so a base without its closing '/' would glue names onto its last folder.
        return chosen.EndsWith('/') ? chosen : chosen + "/";
    }

    private static string FolderKey(string? folderPath) => (folderPath ?? string.Empty).Trim('/').ToLowerInvariant();
}

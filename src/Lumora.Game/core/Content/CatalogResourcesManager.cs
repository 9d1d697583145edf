using System.Collections;
using System.Text;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Content;

/// <summary>
/// The game's content loader over the content folder (<see cref="ContentDatabase"/>, see
/// content/README.md). <see cref="Init"/> builds a catalogue of the folder's documents from the
/// end of the frame it was called in, over as many frames as it needs, reporting
/// <see cref="Progress"/>; <see cref="Inited"/> turns true once that has succeeded. Should the
/// catalogue fail, the error is logged and loads go straight to the content folder instead.
/// <para>
/// Loads answer on the main thread, in request order, like asynchronous loads: a callback never
/// runs inside the call that asked. A request made before the loader's turn among the frame's
/// routines (by an update, a scene routine) is answered at that turn, in the same frame; one made
/// later, or by a callback answered at the turn, at the next frame's turn; a large load, or a frame
/// that has run out of answering time (<see cref="AnswerSecondsPerFrame"/>), leaves the rest to the
/// following turns, still in request order. Within one scene load the
/// same path gives back the same object. Groups answer in catalogue order (ordinal order of
/// content path). One loader serves one scene load: the requests still waiting when the scene
/// unloads are dropped, since whoever asked is gone.
/// </para>
/// <para>
/// The database is the application's scene document source, so the scene and its loads read the
/// same content; when the application has none, the loader opens the content folder
/// (<see cref="ContentRoot.Find"/>) and makes it the scene document source.
/// </para>
/// </summary>
public sealed partial class CatalogResourcesManager : IResourcesProvider
{
    /// <summary>
    /// How many documents the catalogue takes in per frame. Taking one in costs next to nothing
    /// (the documents were read when they were listed), so the game's whole folder fits in one
    /// frame and loading is not held up; the steps only keep <see cref="Progress"/> moving for a
    /// very large folder.
    /// </summary>
    internal int DocumentsPerFrame { get; set; } = 2048;

    /// <summary>
    /// Seconds of the application's clock into a frame after which the loader answers no more in
    /// it than the one piece it always takes. A large load goes piece by piece (see
    /// <see cref="Plan"/>), so a frame ends soon after this; a clock that does not move within a
    /// frame (the headless host's) answers everything due at once.
    /// </summary>
    internal double AnswerSecondsPerFrame { get; set; } = 0.06;

    private readonly bool isActivateLog;
    private readonly StringBuilder loadingLog = new();
    private readonly Queue<Request> requests = new();
    private readonly List<DocumentFailure> failedDocuments = new();
    private Application? application;
    private ContentDatabase? database;
    private HashSet<string>? catalogue;
    private RoutineHandle pump;
    private bool initStarted;
    private bool dropped;

    /// <param name="isActivateLog">Whether every answered load appends its timing to <see cref="GetLoadingLog"/>.</param>
    /// <param name="application">The application whose content is loaded; default the running one at the first use.</param>
    public CatalogResourcesManager(bool isActivateLog, Application? application = null)
    {
        this.isActivateLog = isActivateLog;
        this.application = application;
    }

    public bool Inited { get; private set; }

    public float Progress { get; private set; }

    /// <summary>False until the catalogue is built, and for good after it failed (loads then go straight to the content folder).</summary>
    public bool UsesCatalogue => catalogue is not null;

    /// <summary>The base URL handed to <see cref="Init"/>; the desktop's content is local, so it is only kept.</summary>
    public string BaseURL { get; private set; } = string.Empty;

    /// <summary>The content the loader reads, once known (at the first load or at initialisation).</summary>
    public ContentDatabase? Database => database;

    /// <summary>Lists the documents the catalogue holds; replaceable so that a failing listing can be tried.</summary>
    internal Func<ContentDatabase, IReadOnlyList<string>> ListDocumentsWith { get; set; } = content => content.DocumentPaths();

    /// <summary>The single documents asked for that could not be loaded, in the order asked, each path once.</summary>
    public IReadOnlyList<DocumentFailure> FailedDocuments => failedDocuments;

    /// <summary>Requests not yet answered.</summary>
    public int PendingCount => requests.Count;

    /// <summary>Starts building the catalogue and returns at once; a second call is ignored.</summary>
    public void Init(IDataProvider data)
    {
        if (initStarted)
        {
            Log.Warning("[Resources] The content loader was initialised already; the second Init is ignored.");
            return;
        }
        initStarted = true;
        BaseURL = data?.Get<string>("BaseURL") ?? string.Empty;
        CustomDebug.LogWarning("Initialize resources manager");
        if (!EnsurePump()) return;
        application!.GlobalRoutines.Start(InitRoutine());
    }

    /// <summary>Definitions belong to their scene load and go with it; nothing is released one by one.</summary>
    public void Unload(object asset)
    {
    }

    /// <summary>Loads the document at <paramref name="path"/>: its data asset, or its template's root object.</summary>
    public void LoadAsync(string path, Action<object?> onFinish) => Enqueue(new Request(path, typeof(object), isGroup: false, onFinish));

    /// <summary>Loads the document at <paramref name="path"/> as <paramref name="type"/>: a data asset, a template root, or a component on the root.</summary>
    public void LoadAsync(string path, Type type, Action<object?> onFinish) => Enqueue(new Request(path, type ?? typeof(object), isGroup: false, onFinish));

    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class =>
        Enqueue(new Request(path, typeof(T), isGroup: false, onFinish is null ? null : value => onFinish(value as T)));

    /// <summary>
    /// Loads every document that carries each '/'-separated part of <paramref name="path"/> as a
    /// label, in ordinal order of content path; documents that hold no <typeparamref name="T"/>
    /// (or cannot be loaded, which is logged) are left out, so the list holds no null.
    /// </summary>
    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class =>
        Enqueue(new Request(path, typeof(T), isGroup: true, onFinish is null ? null : value => onFinish((List<T?>)value!)) { PlanGroup = PlanGroup<T> });

    /// <summary>
    /// Whether there is a document at <paramref name="path"/>: one the catalogue lists, or a file it
    /// left out because it cannot be read (its load says why); null while there is no catalogue
    /// (before it is built, or after it failed).
    /// </summary>
    public bool? Holds(string path)
    {
        if (catalogue is null || database is null) return null;
        if (!ContentPath.TryNormalize(path, out var normalized, out _)) return false;
        return catalogue.Contains(normalized) || File.Exists(Path.Combine(database.Root, ContentPath.ToFileName(normalized)));
    }

    /// <summary>The timing entries of every answered load so far, one per line.</summary>
    public string GetLoadingLog() => loadingLog.ToString();

    private IEnumerator InitRoutine()
    {
        // Never inside Init, as from any asynchronous start, but by the end of the frame that
        // asked: the start-up, which looks once a frame, then goes on in the very next frame.
        yield return WaitEndOfFrame.Instance;
        if (dropped) yield break;
        var paths = ListDocuments();
        if (paths is null)
        {
            Finish(database is not null);
            yield break;
        }
        var index = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < paths.Count; i++)
        {
            index.Add(paths[i]);
            if ((i + 1) % DocumentsPerFrame != 0 || i + 1 == paths.Count) continue;
            Progress = (float)(i + 1) / paths.Count;
            yield return null;
            if (dropped) yield break;
        }
        catalogue = index;
        Finish(true);
    }

    private void Finish(bool ok)
    {
        if (ok)
        {
            Progress = 1f;
            Inited = true;
        }
        CustomDebug.LogWarning("Resources manager inited " + (Inited ? "True" : "False"));
    }

    /// <summary>The content paths of the catalogue; null (logged) when they cannot be listed.</summary>
    private List<string>? ListDocuments()
    {
        if (OpenDatabase() is not { } content) return null;
        try
        {
            return ListDocumentsWith(content).ToList();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Resources] The content catalogue could not be built; loads go straight to the content folder");
            return null;
        }
    }

    private ContentDatabase? OpenDatabase()
    {
        if (database is not null) return database;
        var scenes = application?.Scenes;
        if (scenes?.DocumentSource is ContentDatabase shared) return database = shared;
        var root = ContentRoot.Find();
        if (root is null)
        {
            Log.Error("[Resources] No content folder was found beside the program or in the repository; nothing can be loaded.");
            return null;
        }
        database = new ContentDatabase(root);
        if (scenes is not null && scenes.DocumentSource is null) scenes.DocumentSource = database;
        return database;
    }
}

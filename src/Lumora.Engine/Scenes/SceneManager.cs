using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;

namespace Lumora.Engine.Scenes;

/// <summary>
/// Loads scene documents into the application's one scene. A load asked for during a frame takes
/// effect at the end of that frame: the objects not kept across loads are destroyed,
/// <see cref="SceneUnloaded"/> is raised, then the new document's objects are created as one batch
/// and <see cref="SceneLoaded"/> is raised. At shutdown every object goes and
/// <see cref="SceneUnloaded"/> is raised once more. Static state is untouched.
/// </summary>
public sealed class SceneManager
{
    private readonly Application application;
    private string? pendingPath;
    private IReadOnlyList<SceneObject>? pendingTemplates;

    // The templates of a scene loaded with LoadObjects, so that a reload copies them again;
    // null for a scene read from a document.
    private IReadOnlyList<SceneObject>? loadedTemplates;

    internal SceneManager(Application application)
    {
        this.application = application;
        ActiveScene = new Scene(application);
    }

    public Scene ActiveScene { get; }

    /// <summary>Reads scene documents; set by whoever owns the content (the content database).</summary>
    public ISceneDocumentSource? DocumentSource { get; set; }

    /// <summary>Raised after the old objects are gone and before the new document's objects are created.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a scene document's objects were created and awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool LoadPending => pendingPath is not null;

    /// <summary>Loads a scene document at the end of the current frame.</summary>
    public void Load(string path)
    {
        pendingPath = path;
        pendingTemplates = null;
    }

    /// <summary>
    /// Loads the current scene again at the end of the current frame: its document, or the same
    /// templates when it was built with <see cref="LoadObjects"/>.
    /// </summary>
    public void Reload()
    {
        pendingPath = ActiveScene.Path;
        pendingTemplates = loadedTemplates;
    }

    /// <summary>Loads a scene document now (outside a frame: at start-up or from a test).</summary>
    public void LoadNow(string path)
    {
        pendingPath = null;
        pendingTemplates = null;
        loadedTemplates = null;
        var source = DocumentSource ?? throw new InvalidOperationException("No scene document source is set.");
        Unload();
        source.BeginSceneLoad();
        IReadOnlyList<SceneObject> templates;
        try
        {
            templates = source.LoadSceneRoots(path);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Scene '{path}' could not be loaded");
            templates = Array.Empty<SceneObject>();
        }
        Populate(path, templates);
    }

    /// <summary>Replaces the scene's objects with copies of templates built in code.</summary>
    public void LoadObjects(string name, IReadOnlyList<SceneObject> templates)
    {
        pendingPath = null;
        pendingTemplates = null;
        loadedTemplates = templates;
        Unload();
        DocumentSource?.BeginSceneLoad();
        Populate(name, templates);
    }

    internal void ApplyPending()
    {
        if (pendingPath is not { } path) return;
        if (pendingTemplates is { } templates) LoadObjects(path, templates);
        else LoadNow(path);
    }

    /// <summary>
    /// The program ends: every object goes, those kept across loads too, and
    /// <see cref="SceneUnloaded"/> is raised, so what was kept for the scene's lifetime is let go.
    /// </summary>
    internal void UnloadForShutdown()
    {
        var scene = ActiveScene;
        foreach (var root in scene.RootList.ToArray()) scene.Lifecycle.DestroyNow(root);
        Raise(SceneUnloaded, scene, "SceneUnloaded");
    }

    private void Unload()
    {
        var scene = ActiveScene;
        if (scene.LoadCount == 0 && scene.RootList.Count == 0) return;
        var doomed = scene.RootList.Where(r => !r.SurvivesSceneLoad).ToArray();
        foreach (var r in doomed) scene.Lifecycle.DestroyNow(r);
        Raise(SceneUnloaded, scene, "SceneUnloaded");
    }

    private void Populate(string path, IReadOnlyList<SceneObject> templates)
    {
        var scene = ActiveScene;
        scene.Path = path;
        scene.LoadCount++;
        scene.InstantiateBatch(templates);
        application.RunStartupHooksOnce();
        Raise(SceneLoaded, scene, "SceneLoaded");
    }

    private static void Raise(Action<Scene>? handler, Scene scene, string what)
    {
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)d)(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, what + " handler");
            }
        }
    }
}

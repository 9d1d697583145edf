using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Core.Content;

/// <summary>
/// A content loader over the content folder packed with the program, ready from the start (no
/// <see cref="Init"/> is needed). One asset is loaded by its content path; a group by labels
/// ("House1/Characters": every document labelled both "House1" and "Characters"), in ordinal
/// order of the document paths. The asynchronous loads answer on the main thread in a later
/// frame, once per request; an asset that is missing, broken or of another type is logged and
/// answers null.
/// </summary>
public sealed class ResourcesManager : IResourcesProvider
{
    private readonly ContentDatabase database;
    private readonly RoutineScheduler routines;

    /// <param name="application">Runs the answers; default the running application.</param>
    /// <param name="database">The content; default the application's scene document source when that is a content database, else one over the content folder.</param>
    /// <exception cref="InvalidOperationException">No application is given or running.</exception>
    public ResourcesManager(Application? application = null, ContentDatabase? database = null)
    {
        application ??= Application.Current ?? throw new InvalidOperationException("The resources provider needs a running application.");
        routines = application.GlobalRoutines;
        this.database = database
            ?? application.Scenes.DocumentSource as ContentDatabase
            ?? new ContentDatabase(ContentRoot.Find() ?? Path.Combine(AppContext.BaseDirectory, ContentRoot.FolderName));
    }

    /// <summary>The content it loads from.</summary>
    public ContentDatabase Database => database;

    /// <summary>Always true.</summary>
    public bool Inited => true;

    /// <summary>Always 1.</summary>
    public float Progress => 1;

    /// <summary>Does nothing: the content is there from the start.</summary>
    public void Init(IDataProvider data)
    {
    }

    /// <summary>Does nothing: a loaded definition is shared until the next scene load forgets it.</summary>
    public void Unload(object asset)
    {
    }

    public void LoadAsync(string path, Action<object?> onFinish) => Later(() => onFinish?.Invoke(Load(path)));

    public void LoadAsync(string path, Type type, Action<object?> onFinish) => Later(() => onFinish?.Invoke(Load(path, type)));

    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => Later(() => onFinish?.Invoke(Load<T>(path)));

    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class =>
        Later(() => onFinish?.Invoke(new List<T?>(database.LoadAll<T>(path))));

    /// <summary>The asset at <paramref name="path"/>: a data asset or a template's root object; null (logged) when there is none.</summary>
    public object? Load(string path) => database.TryLoad<object>(path, out var asset) ? asset : null;

    /// <summary>The asset at <paramref name="path"/> as a <paramref name="type"/>, or a template's component of that type; null (logged) otherwise.</summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var asset = Load(path);
        if (asset is null) return null;
        if (As(asset, type) is { } found) return found;
        Log.Error($"[Resources] '{path}' holds no {type.Name}");
        return null;
    }

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or a template's <typeparamref name="T"/> component; null (logged) otherwise.</summary>
    public T? Load<T>(string path) where T : class => database.TryLoad<T>(path, out var asset) ? asset : null;

    /// <summary>Every asset in the folder <paramref name="path"/> and below, in ordinal order of the document paths; broken ones are logged and left out.</summary>
    public List<object> LoadAll(string path)
    {
        var list = new List<object>();
        foreach (var document in Under(path))
            if (Load(document) is { } asset) list.Add(asset);
        return list;
    }

    /// <summary>The assets of <see cref="LoadAll(string)"/> that are a <paramref name="type"/>, or the components of that type of its templates.</summary>
    public List<object> LoadAll(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var list = new List<object>();
        foreach (var asset in LoadAll(path))
            if (As(asset, type) is { } found) list.Add(found);
        return list;
    }

    /// <summary>The assets of <see cref="LoadAll(string)"/> that are a <typeparamref name="T"/>, or the <typeparamref name="T"/> components of its templates.</summary>
    public List<T> LoadAll<T>(string path) where T : class
    {
        var list = new List<T>();
        foreach (var asset in LoadAll(path, typeof(T))) list.Add((T)asset);
        return list;
    }

    /// <summary>Not offered: load a group with <see cref="LoadAllAsync{T}"/>.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public void LoadAll<T>(string path, Action<List<T>> onFinish) where T : class =>
        throw new NotImplementedException("Load a group with LoadAllAsync.");

    private static object? As(object asset, Type type)
    {
        if (type.IsInstanceOfType(asset)) return asset;
        return asset is SceneObject root ? root.GetComponent(type) : null;
    }

    private List<string> Under(string path)
    {
        var list = new List<string>();
        if (!ContentPath.TryNormalize(path, out var folder, out var problem))
        {
            Log.Error("[Resources] " + problem);
            return list;
        }
        var prefix = folder + "/";
        foreach (var document in database.DocumentPaths())
            if (document.StartsWith(prefix, StringComparison.Ordinal)) list.Add(document);
        return list;
    }

    private void Later(Action answer) => routines.Start(AnswerNextFrame(answer));

    private static System.Collections.IEnumerator AnswerNextFrame(Action answer)
    {
        yield return null;
        answer();
    }
}

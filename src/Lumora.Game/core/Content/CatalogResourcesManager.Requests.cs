using System.Collections;
using System.Globalization;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Core.Content;

public sealed partial class CatalogResourcesManager
{
    private void Enqueue(Request request)
    {
        if (dropped)
        {
            Log.Warning($"[Resources] '{request.Path}' was asked of a loader whose scene load has ended; not loaded.");
            return;
        }
        if (!EnsurePump()) return;
        request.AskedAt = application!.Time.RealtimeSinceStartup;
        requests.Enqueue(request);
    }

    /// <summary>Starts the per-frame answering once an application is known; false (logged) without one.</summary>
    private bool EnsurePump()
    {
        if (pump.IsRunning) return true;
        application ??= Application.Current;
        if (application is null)
        {
            Log.Error("[Resources] No application is running; the content loader cannot answer.");
            return false;
        }
        application.Scenes.SceneUnloaded += OnSceneUnloaded;
        pump = application.GlobalRoutines.Start(Pump());
        return true;
    }

    private IEnumerator Pump()
    {
        while (true)
        {
            yield return null;
            AnswerDue();
        }
    }

    // Everything asked before this turn is answered now, so a request made by an update or a
    // scene routine is answered in its own frame; what the callbacks answered here ask waits for
    // the next turn, so a chain of loads never runs away inside one frame.
    private void AnswerDue()
    {
        for (var due = requests.Count; due > 0 && !dropped; due--) Answer(requests.Dequeue());
    }

    private void Answer(Request request)
    {
        var value = request.IsGroup ? request.LoadGroup!(this, request.Path) : LoadOne(request.Path, request.Type);
        try
        {
            request.OnFinish?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Resources] The callback of '{request.Path}' failed");
        }
        if (!isActivateLog) return;
        var seconds = application!.Time.RealtimeSinceStartup - request.AskedAt;
        loadingLog.Append("[Resources] [").Append(request.Path).Append("] - loading time = ")
            .Append(seconds.ToString("0.###", CultureInfo.InvariantCulture)).Append(" \n");
    }

    private object? LoadOne(string path, Type type)
    {
        if (!ContentPath.TryNormalize(path, out var normalized, out var problem) || (catalogue is not null && !catalogue.Contains(normalized)) || OpenDatabase() is not { } content)
        {
            Log.Error("Filed to load " + path);
            Failed(path, problem ?? WhyNotCatalogued(normalized!));
            return null;
        }
        object loaded;
        try
        {
            loaded = content.Load<object>(normalized);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            Failed(path, FirstError(e));
            return null;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Content] '{normalized}' could not be loaded");
            Failed(path, e.Message);
            return null;
        }
        if (type.IsInstanceOfType(loaded)) return loaded;
        if (loaded is SceneObject root && (typeof(Component).IsAssignableFrom(type) || type.IsInterface) && root.GetComponent(type) is { } component) return component;
        Log.Error($"[Resources] '{path}' holds no {type.Name}; answered with nothing.");
        Failed(path, $"it holds no {type.Name}");
        return null;
    }

    private void Failed(string path, string reason)
    {
        foreach (var known in failedDocuments)
            if (known.Path == path) return;
        failedDocuments.Add(new DocumentFailure(path, reason));
    }

    /// <summary>Why a document is not in the catalogue: a document that cannot be read is left out of it, and loading it says why.</summary>
    private string WhyNotCatalogued(string path)
    {
        if (OpenDatabase() is not { } content) return "there is no content folder";
        try
        {
            content.Validate(path);
            return "it is not in the content catalogue";
        }
        catch (ContentException e)
        {
            return FirstError(e);
        }
    }

    private static string FirstError(ContentException e) => e.Errors.Count > 0 ? e.Errors[0].ToString() : e.Message;

    private static object LoadGroup<T>(CatalogResourcesManager loader, string path) where T : class
    {
        var result = new List<T?>();
        if (loader.OpenDatabase() is not { } content) return result;
        try
        {
            foreach (var item in content.LoadAll<T>(path)) result.Add(item);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Resources] The group '{path}' could not be loaded");
        }
        return result;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        dropped = true;
        requests.Clear();
        application!.Scenes.SceneUnloaded -= OnSceneUnloaded;
        application.GlobalRoutines.Stop(pump);
    }

    /// <summary>One load waiting for its answer.</summary>
    private sealed class Request(string path, Type type, bool isGroup, Action<object?>? onFinish)
    {
        public string Path { get; } = path ?? string.Empty;

        public Type Type { get; } = type;

        public bool IsGroup { get; } = isGroup;

        public Action<object?>? OnFinish { get; } = onFinish;

        public Func<CatalogResourcesManager, string, object>? LoadGroup { get; init; }

        public float AskedAt { get; set; }
    }
}

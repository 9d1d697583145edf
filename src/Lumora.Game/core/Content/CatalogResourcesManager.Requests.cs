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
    // the next turn, so a chain of loads never runs away inside one frame. Once the frame has run
    // for AnswerSecondsPerFrame (its updates and routines count too: a frame that placed a house
    // has little room left) the rest waits, in order, for the next turn, one piece always being
    // taken: the window keeps drawing the loading bar between the pieces of a large load instead
    // of freezing while all of it runs.
    private void AnswerDue()
    {
        var time = application!.Time;
        for (var due = requests.Count; due > 0 && !dropped;)
        {
            var request = requests.Peek();
            request.Steps ??= Plan(request);
            if (request.NextStep < request.Steps.Count)
            {
                TakeStep(request);
            }
            else
            {
                requests.Dequeue();
                due--;
                Answer(request);
            }
            if (time.SecondsIntoFrame >= AnswerSecondsPerFrame) return;
        }
    }

    /// <summary>The pieces of a request's load that can be had one at a time before its answer: a group's members, a document's sprites and the documents it refers to.</summary>
    private List<Action> Plan(Request request)
    {
        if (request.IsGroup) return request.PlanGroup!(this, request);
        request.Load = () => LoadOne(request.Path, request.Type);
        var steps = new List<Action>();
        if (ContentPath.TryNormalize(request.Path, out var normalized, out _) && (catalogue is null || catalogue.Contains(normalized)) && OpenDatabase() is { } content)
            steps.AddRange(StepsAhead(content, normalized));
        return steps;
    }

    private static IReadOnlyList<Action> StepsAhead(ContentDatabase content, string path)
    {
        try
        {
            return content.StepsAhead(path);
        }
        catch (Exception e)
        {
            // Taking the steps only spreads the work; the load does it all without them.
            Log.Exception(e, $"[Resources] The pieces of '{path}' could not be listed; it is loaded in one piece");
            return Array.Empty<Action>();
        }
    }

    private static void TakeStep(Request request)
    {
        try
        {
            request.Steps![request.NextStep++]();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Resources] Loading a piece of '{request.Path}' failed");
        }
    }

    private void Answer(Request request)
    {
        var value = request.Load!();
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

    // Each member is one step, after the steps ahead of it; the list is the answer.
    private static List<Action> PlanGroup<T>(CatalogResourcesManager loader, Request request) where T : class
    {
        var result = new List<T?>();
        request.Load = () => result;
        var steps = new List<Action>();
        if (loader.OpenDatabase() is not { } content) return steps;
        IReadOnlyList<string> members;
        try
        {
            members = content.GroupPaths(request.Path);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Resources] The group '{request.Path}' could not be loaded");
            return steps;
        }
        foreach (var member in members)
        {
            steps.AddRange(StepsAhead(content, member));
            steps.Add(() =>
            {
                if (content.LoadGroupMember<T>(member) is { } item) result.Add(item);
            });
        }
        return steps;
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

        public Func<CatalogResourcesManager, Request, List<Action>>? PlanGroup { get; init; }

        /// <summary>The pieces taken before the answer, once planned.</summary>
        public List<Action>? Steps { get; set; }

        public int NextStep { get; set; }

        /// <summary>Makes the answer once every piece is taken.</summary>
        public Func<object?>? Load { get; set; }

        public float AskedAt { get; set; }
    }
}

/*
 * Supplies two test doubles for the menu tests: a panel that records its calls and a resource
 * loader whose single loads wait until a test lets them go. The panel keeps the real showing
 * behaviour by calling its base, so visibility can be checked beside the journal. The loader notes
 * each path when asked and queues the answer, which lets a test look at the state between request
 * and reply.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Menus;

namespace Lumora.Game.Tests.Core.Menus;

/// <summary>A panel that writes what happens to it into <see cref="Journal"/>.</summary>
public sealed class ProbeMenu : IMenu
{
    /// <summary>
    /// Shared by all probes, which is how the order across several panels can be compared; tests
    /// clear it before they measure.
    /// </summary>
    public static readonly List<string> Journal = new();

    public IDataBus? Bus { get; private set; }

    public override void Init(IDataBus databus)
    {
        Bus = databus;
        Journal.Add("Init " + Name);
    }

    public override void Show(IDataProvider? data)
    {
        Journal.Add("Show " + Name);
        base.Show(data);
    }

    public override void Reset() => Journal.Add("Reset " + Name);

    public void SetResult(IDataProvider data) => result = data;

    public static ProbeMenu Template(string name) => new SceneObject(name).AddComponent<ProbeMenu>();
}

/// <summary>A loader answering single loads from a table, each only when the test releases it.</summary>
public sealed class HeldLoader : IResourcesProvider
{
    private readonly Queue<Action> held = new();

    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);

    public List<string> Asked { get; } = new();

    public bool Inited => true;

    public float Progress => 1;

    public int Waiting => held.Count;

    public void Init(IDataProvider data)
    {
    }

    public void Unload(object asset)
    {
    }

    public void LoadAsync(string path, Action<object?> onFinish) => LoadAsync<object>(path, onFinish);

    public void LoadAsync(string path, Type type, Action<object?> onFinish) => LoadAsync<object>(path, onFinish);

    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class
    {
        Asked.Add(path);
        // The table is read on release, not on request, so an asset added in between is still
        // found. A missing path or an asset of another type answers null.
        held.Enqueue(() => onFinish(Assets.TryGetValue(path, out var asset) ? asset as T : null));
    }

    /// <summary>
    /// Not held back: an empty list is handed over within the call, and the path is not added to
    /// Asked.
    /// </summary>
    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class => onFinish(new List<T?>());

    /// <summary>Answers the oldest waiting load.</summary>
    public void ReleaseOne() => held.Dequeue()();
}

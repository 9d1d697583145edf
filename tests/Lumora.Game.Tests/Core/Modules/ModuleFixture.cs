/*
 * Supplies the doubles and the fixture for tests of the implement module. The fixture puts a table
 * of templates on the bus as the resources provider, and the scripted implementers record each
 * call in one shared journal and report back as their mode says. A test fills the group, builds a
 * level, initialises the module and reports the level, then reads the journal or looks up live
 * copies. Both the journal and the level controller are static state, so the constructor resets
 * them before the module is created.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Tests.Core.Modules;

/// <summary>An implementer whose behaviour is authored, so template copies keep it; it writes what happens to it into <see cref="Journal"/>.</summary>
public sealed class ScriptedImplementer : ImplementerBase
{
    /// <summary>
    /// Static, so the template and its copies write into one list in call order; the fixture
    /// empties it for each test.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>"ok" reports success at once, "twice" twice, "fail" failure, "later" keeps the report for <see cref="Finish"/>, "silent" never reports.</summary>
    public string mode = "ok";

    /// <summary>
    /// Holds only the latest callback: in "later" mode a reset after an implement replaces the
    /// callback kept before.
    /// </summary>
    public Action<bool>? Pending { get; private set; }

    public override void Implement(IDataBus bus, Action<bool> onFinish)
    {
        Journal.Add("Implement " + Name);
        Answer(onFinish);
    }

    public override void Reset(Action<bool> onFinish)
    {
        Journal.Add("Reset " + Name);
        Answer(onFinish);
    }

    public override void Dispose()
    {
        Journal.Add("Dispose " + Name);
        base.Dispose();
    }

    /// <summary>
    /// Does nothing when no report was kept. The callback is not cleared, so a second call reports
    /// success again.
    /// </summary>
    public void Finish() => Pending?.Invoke(true);

    private void Answer(Action<bool> onFinish)
    {
        // A mode without a case, such as "silent", falls through and leaves the caller without a
        // report.
        switch (mode)
        {
            case "ok": onFinish(true); break;
            case "twice": onFinish(true); onFinish(true); break;
            case "fail": onFinish(false); break;
            case "later": Pending = onFinish; break;
        }
    }

    /// <summary>
    /// The mode goes into a public field, not a constructor argument, because components are
    /// created by AddComponent and configured afterwards.
    /// </summary>
    public static ScriptedImplementer Template(string name, string mode = "ok", bool enabled = true)
    {
        var implementer = new SceneObject(name).AddComponent<ScriptedImplementer>();
        implementer.mode = mode;
        implementer.Enabled = enabled;
        return implementer;
    }
}

/// <summary>A content loader that answers groups from a table, at once or when told.</summary>
public sealed class TableResources : IResourcesProvider
{
    private readonly List<Action> held = new();

    public Dictionary<string, List<object?>> Groups { get; } = new();

    public bool Hold { get; set; }

    public bool Inited => true;

    public float Progress => 1;

    public void Init(IDataProvider data)
    {
    }

    public void Unload(object asset)
    {
    }

    public void LoadAsync(string path, Action<object?> onFinish) => onFinish(null);

    public void LoadAsync(string path, Type type, Action<object?> onFinish) => onFinish(null);

    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => onFinish(null);

    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class
    {
        // An unknown path gives an empty list, not null. An entry that is null or not a T stays in
        // place as null, so positions and count match the table. The list is built now, so later
        // changes to the table do not reach a held answer.
        var list = Groups.TryGetValue(path, out var entries) ? entries.Select(e => e as T).ToList() : new List<T?>();
        if (Hold) held.Add(() => onFinish(list));
        else onFinish(list);
    }

    public void Release()
    {
        // Answers go out in request order. Hold is left as it is, so loads requested later are
        // still held until it is set to false.
        foreach (var h in held) h();
        held.Clear();
    }
}

/// <summary>A headless scene with a bus, a content loader on it and an implementer module, connected and ready to initialise.</summary>
public sealed class ModuleFixture : IDisposable
{
    /// <summary>
    /// Host, Bus and Resources are property initialisers and so exist before this body runs, which
    /// lets the module be created in the host's scene. Initialising the module is left to the test,
    /// so it can fill the groups first.
    /// </summary>
    public ModuleFixture()
    {
        ScriptedImplementer.Journal.Clear();
        LevelController.Instance.Reset();
        LevelController.Instance.AllowSubscription();
        Module = Host.Scene.CreateObject("ImplementModule").AddComponent<ImplementModule>();
        Module.Connect(Bus);
        Bus.AddDataProvider<IResourcesProvider>("ResourcesProvider", new DataBox("ResourcesProvider", Resources));
    }

    public HeadlessHost Host { get; } = new();

    public DataBus Bus { get; } = new();

    public TableResources Resources { get; } = new();

    public ImplementModule Module { get; }

    /// <summary>
    /// Replaces the whole group; null templates are allowed and reach the loader as null entries.
    /// </summary>
    public void Group(params ImplementerBase?[] templates) => Resources.Groups[ImplementModule.GroupName] = templates.Cast<object?>().ToList();

    public static Level LevelWith(string name, params ImplementerBase?[] scripts) => new() { Name = name, levelScripts = scripts.ToList() };

    public void Report(Level level) => LevelController.Instance.Initialize(60, level, 1, Bus);

    /// <summary>
    /// Searches general and level implementers together, skipping destroyed ones. Single throws
    /// when no live copy or more than one has the name, so a lookup also proves uniqueness.
    /// </summary>
    public ScriptedImplementer Instance(string name) =>
        Module.Implementers.Concat(Module.LevelScripts).OfType<ScriptedImplementer>().Single(i => i.Name == name && !i.IsDestroyed);

    public void Dispose()
    {
        // The controller outlives the fixture, so it is reset here to keep the level from reaching
        // the next test.
        LevelController.Instance.Reset();
        Host.Dispose();
    }
}

using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Core.Startup;

/// <summary>A module whose readiness the test decides; it writes what happens to it into <see cref="Journal"/>.</summary>
public sealed class ProbeModule : ModuleBase
{
    public static readonly List<string> Journal = new();

    /// <summary>Ready as soon as it is initialised (and again at once when reset); otherwise only after <see cref="MakeReady"/>.</summary>
    public bool readyAtOnce = true;

    public override void Connect(IDataBus bus)
    {
        Journal.Add("Connect " + Name);
        base.Connect(bus);
    }

    public override void Initialize()
    {
        Journal.Add("Initialize " + Name);
        ready = readyAtOnce;
    }

    public override void Reset()
    {
        Journal.Add("Reset " + Name);
        ready = readyAtOnce;
    }

    public void MakeReady() => ready = true;

    public static ProbeModule Template(string name, bool readyAtOnce = true, bool enabled = true)
    {
        var module = new SceneObject(name).AddComponent<ProbeModule>();
        module.readyAtOnce = readyAtOnce;
        module.Enabled = enabled;
        return module;
    }
}

/// <summary>A content loader answering at once from a table, with the readiness and progress the test sets.</summary>
public sealed class TableLoader : IResourcesProvider
{
    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);

    public List<string> Asked { get; } = new();

    public bool Inited { get; set; } = true;

    public float Progress { get; set; }

    public IDataProvider? InitData { get; private set; }

    public void Init(IDataProvider data) => InitData = data;

    public void Unload(object asset)
    {
    }

    public void LoadAsync(string path, Action<object?> onFinish) => onFinish(Find(path));

    public void LoadAsync(string path, Type type, Action<object?> onFinish) => onFinish(Find(path));

    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => onFinish(Find(path) as T);

    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class
    {
        Asked.Add(path);
        onFinish(new List<T?>());
    }

    private object? Find(string path)
    {
        Asked.Add(path);
        return Assets.TryGetValue(path, out var asset) ? asset : null;
    }
}

/// <summary>
/// A headless scene holding an assembler with its loading screen (two bars, the percentage
/// text and the hidden failure text), a settings asset of module templates and a loader answering from a table. The scene is
/// built from templates, so a reload makes it afresh.
/// </summary>
public sealed class AssemblerFixture : IDisposable
{
    public AssemblerFixture()
    {
        ProbeModule.Journal.Clear();
        ResetProcessState();
        Host = new HeadlessHost(new ApplicationOptions { Settings = Stored });
        Loader.Assets["Settings/ApplicationSettings"] = Settings;
        SFXPlayer.AllStopped += OnSoundsStopped;
    }

    public MemoryStoredSettings Stored { get; } = new();

    public HeadlessHost Host { get; }

    public TableLoader Loader { get; } = new();

    public ApplicationSettings Settings { get; } = new() { Name = "ApplicationSettings" };

    public Assembler Assembler { get; private set; } = null!;

    /// <summary>What reached the journal besides the modules: "AllModulesInitialized", "Resetted", "Sounds stopped".</summary>
    public List<string> Journal => ProbeModule.Journal;

    public int AllModulesInitializedCount { get; private set; }

    /// <summary>Builds the scene with <paramref name="templates"/> in the settings; nothing runs until the first step.</summary>
    public Assembler Load(params ModuleBase?[] templates)
    {
        Settings.modules = templates.ToList();
        Host.App.Scenes.LoadObjects("AssemblerScene", new[] { SceneTemplate() });
        Attach();
        return Assembler;
    }

    /// <summary>Takes the scene's (new) assembler, gives it the table loader and listens to its bus.</summary>
    public void Attach()
    {
        Assembler = Host.Scene.FindFirst<Assembler>()!;
        Assembler.ResourcesProvider = Loader;
        Assembler.dataBus.OnSignal(GameActions.AllModulesInitialized, (_, _) =>
        {
            AllModulesInitializedCount++;
            Journal.Add("AllModulesInitialized");
        });
        Assembler.dataBus.OnSignal(GameActions.Resetted, (_, _) => Journal.Add("Resetted"));
    }

    public ProbeModule Module(string name) => Assembler.ActiveModules.OfType<ProbeModule>().Single(m => m.Name == name);

    public Image MainBar => Assembler.loadingBar!;

    public Image DownloadBar => Assembler.loadingBar2!;

    public string Percentage => Assembler.loadingProgress!.Value;

    /// <summary>Steps until the assembler has seen every module ready; false when it never did.</summary>
    public bool StepUntilReady(int maxFrames = 600) => Host.StepUntil(() => Assembler.Initialized, maxFrames);

    public bool StepUntilAllModulesInitialized(int count = 1, int maxFrames = 600) => Host.StepUntil(() => AllModulesInitializedCount >= count, maxFrames);

    public void Dispose()
    {
        SFXPlayer.AllStopped -= OnSoundsStopped;
        Host.Dispose();
        ResetProcessState();
    }

    /// <summary>The program-wide state the assembler touches, put back between tests.</summary>
    public static void ResetProcessState()
    {
        LevelController.Instance.Reset();
        EventDelegate.Clear();
        Permissions.Clear();
        Lifes.ForgetInfiniteLives();
        GameState.restart = false;
        // A lesson cut off with its host holds the level for the next test otherwise.
        Lumora.Game.Tutorials.TutorialHolds.Clear();
        Lumora.Game.Core.Processes.ProcessUpdater.SetProcessesTime(-1f);
    }

    private void OnSoundsStopped() => Journal.Add("Sounds stopped");

    private static SceneObject SceneTemplate()
    {
        var root = new SceneObject("Assembler");
        var assembler = root.AddComponent<Assembler>();
        var screen = new SceneObject("LoadingScreen");
        screen.SetParent(root);
        screen.AddComponent<Canvas>();
        assembler.loadingScreen = screen;
        assembler.loadingBar = Child(screen, "MainBar").AddComponent<Image>();
        assembler.loadingBar2 = Child(screen, "DownloadBar").AddComponent<Image>();
        assembler.loadingProgress = Child(screen, "Percentage").AddComponent<Text>();
        assembler.loadingFailure = Child(screen, "Failure").AddComponent<Text>();
        assembler.loadingFailure.SceneObject.SetActive(false);
        assembler.loadingBar.FillAmount = 0;
        assembler.loadingBar2.FillAmount = 0;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        return child;
    }
}

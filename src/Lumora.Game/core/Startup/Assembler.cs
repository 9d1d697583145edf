using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Data;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.Modules;

namespace Lumora.Game.Core.Startup;

/// <summary>
/// The root of the game's one scene. It owns the scene load's data bus, content loader and data
/// container; at start it waits for the content loader, initialises the localizer, loads the
/// settings asset, decides the current house, creates the module templates the settings list (as
/// its children), connects and initialises them in list order and shows the loading screen until
/// every module is ready; one <see cref="loadingTime"/> after the first frame in which they all
/// are, it signals <see cref="GameActions.AllModulesInitialized"/> and hides the loading screen.
/// <para>
/// On <see cref="GameActions.Finish"/> it performs the soft reset late in the same frame: engine
/// time scale 1, sounds stopped, the house decided again, every module reset in list order, every
/// item reset, <see cref="GameActions.Resetted"/> signalled, and the ready wait begins again,
/// ending in a new <see cref="GameActions.AllModulesInitialized"/>: its listeners run once per
/// loading cycle. On <see cref="GameActions.RestarScene"/> the scene reloads at the end of the
/// frame instead (a soft reset asked in the same frame is dropped), after the named events and
/// the action permissions were emptied. Main thread only.
/// </para>
/// </summary>
public partial class Assembler : Component, IDataContainer, IResettable
{
    /// <summary>The module templates and instances: authored entries first, then the instances made from the settings.</summary>
    public List<ModuleBase?> modules = new();

    /// <summary>The settings asset's name under "Settings/"; empty means "ApplicationSettings".</summary>
    public string settingsName = "ApplicationSettings";

    /// <summary>Handed to the content loader as "BaseURL"; the desktop's content is local and does not use it.</summary>
    public string baseURL = string.Empty;

    /// <summary>Shown while loading, hidden when the modules are ready.</summary>
    public SceneObject? loadingScreen;

    /// <summary>The main loading bar (a filled image).</summary>
    public Image? loadingBar;

    /// <summary>The content loader's bar (a filled image).</summary>
    public Image? loadingBar2;

    /// <summary>Shows the main bar's fill as a whole percentage, when set.</summary>
    public Text? loadingProgress;

    /// <summary>Seconds of the final fill and of the wait before <see cref="GameActions.AllModulesInitialized"/>.</summary>
    public float loadingTime = 1f;

    /// <summary>The signal the developer operation <see cref="Send"/> sends.</summary>
    public GameActions signal;

    /// <summary>The colour of the assembler's trace.</summary>
    public Color colorGreen = Color.Green;

    private readonly DataBus bus = new();
    private readonly DataContainer dataContainer = new();
    private readonly DataBox currentHouseProvider = new("CurrentHouseInd", 1);
    private readonly DataBox testLevelProvider = new("TestLevel", null);
    private readonly List<ModuleBase> _modules = new();
    private IResourcesProvider resourcesProvider = new CatalogResourcesManager(isActivateLog: true);

    public Assembler()
    {
    }

    /// <summary>The assembler of the scene load that woke last; null before the first.</summary>
    public static Assembler? instance { get; private set; }

    /// <summary>The one bus of this scene load.</summary>
    public IDataBus dataBus => bus;

    /// <summary>The loaded settings asset, or null (not loaded yet, or missing).</summary>
    public ApplicationSettings? Settings { get; private set; }

    /// <summary>Always false: the tutorials run.</summary>
    public bool noTutorials => false;

    /// <summary>
    /// The content loader, published on the bus as "ResourcesProvider". It can be replaced before
    /// the component starts (by a test, or a host with content of its own).
    /// </summary>
    public IResourcesProvider ResourcesProvider
    {
        get => resourcesProvider;
        internal set => resourcesProvider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The modules created and enabled this scene load, in settings order: the connect, ready-check and reset order.</summary>
    public IReadOnlyList<ModuleBase> ActiveModules => _modules;

    /// <summary>True once every module was seen ready in this loading cycle.</summary>
    public bool Initialized => initialized;

    public virtual void Set<T>(string name, T data) => dataContainer.Set(name, data);

    public virtual T Get<T>(string name) => dataContainer.Get<T>(name);

    public virtual bool Has<T>(string name, ref T value) => dataContainer.Has(name, ref value);

    /// <summary>Developer operation: writes each module's name and readiness to the trace and asks it for its diagnostics.</summary>
    public void Check()
    {
        foreach (var module in _modules)
        {
            if (!module.IsAlive()) continue;
            CustomDebug.Log(module.Name + " " + (module.Ready ? "True" : "False"), colorGreen);
            module.Info();
        }
    }

    /// <summary>Developer operation: sends <see cref="signal"/> with an empty payload.</summary>
    public void Send() => dataBus.Signal(signal, new DataBox());

    protected override void Awake()
    {
        instance = this;
        if (Application is { } app)
        {
            app.TargetFrameRate = 30;
            app.VSyncCount = 0;
        }
        Lumora.Game.Presentation.Sorting.GameSortingLayers.Configure();
        ClearModifiers();
    }

    protected override void Start() => StartRoutine(StartUp());

    protected override void Update() => FrameStep();

    protected override void LateUpdate()
    {
        if (reset) Reset();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // The modifier registry outlives scene loads; each scene load starts it empty.
    private static void ClearModifiers()
    {
        if (UpgradesSystem.Exists) UpgradesSystem.Instance.Clear();
    }
}

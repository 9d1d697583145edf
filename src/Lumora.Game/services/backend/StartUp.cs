using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// Starts the services beside the game, once per process: it keeps its object across scene loads,
/// adds the back-end queue and the advertising id to it, and runs the <see cref="Initializer"/>
/// chain, whose work comes back to the main thread at this component's update. The game never
/// waits for it; with no back end reachable the chain only logs now and then. A second copy (a
/// reloaded scene) removes its own object and starts nothing.
/// </summary>
public sealed class StartUp : Component, IDisposable
{
    /// <summary>The template carrying the attribution controller; when absent a plain one is made.</summary>
    public AppsFlyerController? AppsFlyer;

    private readonly MainThreadContext mainThread = new();
    private readonly CancellationTokenSource stopping = new();
    private NetSystem? _netSystem;
    private AdvertisingIdHelper? advertising;
    private ICredentialStore? credentials;
    private AppsFlyerController? controller;

    /// <summary>The one live start-up component, or null.</summary>
    public static StartUp? instance { get; private set; }

    /// <summary>The chain, once it is made.</summary>
    public Initializer? Chain { get; private set; }

    /// <summary>The attribution provider; the desktop's organic one unless a host sets another before the first frame.</summary>
    public IAttributionProvider AttributionProvider { get; set; } = new DesktopAttributionProvider();

    /// <summary>The services' settings; the game's "Settings/PluginsConfig" unless a host sets others before the first frame.</summary>
    public PluginsConfig? Config { get; set; }

    /// <summary>What identifies the install to the back end, once the credential store is open.</summary>
    public SettingsStorage? Storage { get; private set; }

    /// <summary>Where the chain is: the task ends when the chain has.</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Scene?.Destroy(SceneObject);
            return;
        }
        instance = this;
        Scene?.KeepAcrossLoads(SceneObject);
        _netSystem = SceneObject.AddComponent<NetSystem>();
        advertising = SceneObject.AddComponent<AdvertisingIdHelper>();
        advertising.Device = new DesktopDeviceInfo(Application?.SystemLanguage ?? string.Empty);
        mainThread.Run(_netSystem.StartProcessing);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        mainThread.Run(() => Running = RunAsync(stopping.Token));
    }

    protected override void Update() => mainThread.Pump();

    /// <summary>Stops the chain and lets go of the credential store; the component does it when destroyed.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        stopping.Dispose();
        _netSystem?.Dispose();
        (credentials as IDisposable)?.Dispose();
    }

    protected override void OnDestroy() => Dispose();

    private async Task RunAsync(CancellationToken stop)
    {
        try
        {
            var app = Application ?? throw new InvalidOperationException("The start-up object is not in a running scene.");
            var config = Config ??= PluginsConfig.Get();
            // A desktop keyring can take a moment to answer: never on the main thread.
            credentials = await Task.Run(() => CredentialStoreFactory.Open(app.DataFolder), stop);
            if (stop.IsCancellationRequested)
            {
                (credentials as IDisposable)?.Dispose();
                return;
            }
            var storage = Storage = new SettingsStorage(app.Settings, credentials);
            var device = advertising!.Device!;
            var forms = new CookFormDataHelper(device, advertising, storage);
            var attribution = new AppsFlyerData();
            var chain = Chain = new Initializer(_netSystem!, storage, config, advertising, forms, attribution);
            chain.OnInstall += installId => StartAttribution(installId, config, attribution, forms);
            chain.SetMediationUserId = Lumora.Game.Services.Ads.AppLovinController.SetUserId;
            await chain.InitializeAsync(stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Services] Starting the services");
        }
    }

    /// <summary>
    /// Deletes the back-end token from the credential store, which clearing the stored settings
    /// does not reach: through the running services' store when they have one, else through the
    /// data folder's own. Off the main thread, as a desktop keyring can take a moment.
    /// </summary>
    public static Task ForgetStoredToken(Lumora.Engine.Hosting.Application app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var storage = instance.IsAlive() ? instance!.Storage : null;
        var folder = app.DataFolder;
        return Task.Run(() =>
        {
            if (storage is not null)
            {
                storage.Token = null;
                return;
            }
            var store = CredentialStoreFactory.Open(folder);
            try
            {
                if (!store.Delete(SettingsStorage.TokenKey)) Log.Warning("[Services] The back-end token could not be removed from the credential store.");
            }
            finally
            {
                (store as IDisposable)?.Dispose();
            }
        });
    }

    private void StartAttribution(int installId, PluginsConfig? config, AppsFlyerData attribution, CookFormDataHelper forms)
    {
        var scene = Scene ?? throw new InvalidOperationException("The start-up object left its scene.");
        if (AppsFlyer is { } template)
        {
            controller = scene.Instantiate(template);
            controller.SceneObject.Name = template.SceneObject.Name;
        }
        else
        {
            controller = scene.CreateObject("AppsFlyer").AddComponent<AppsFlyerController>();
        }
        scene.KeepAcrossLoads(controller.SceneObject);
        controller.Provider = AttributionProvider;
        controller.Outcome = attribution;
        controller.Forms = forms;
        controller.Init(installId.ToString(System.Globalization.CultureInfo.InvariantCulture), config?.AppsFlyer);
    }
}

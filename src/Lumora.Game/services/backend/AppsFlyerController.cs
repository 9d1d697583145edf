using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// Starts install attribution with the install id as customer id and waits for the provider's
/// conversion data, at most <see cref="afCallback_TimeOut"/> seconds of game time; then completes
/// the <see cref="AppsFlyerData"/> with the device record, once. A later report changes the state
/// but not the record. Kept across scene loads.
/// </summary>
public sealed class AppsFlyerController : Component, IConversionListener
{
    /// <summary>Seconds of game time to wait for the conversion data.</summary>
    public float afCallback_TimeOut = 180f;

    private bool ticking;

    /// <summary>True once a provider was started in this run.</summary>
    public static bool inited { get; private set; }

    /// <summary>Seconds left of the wait.</summary>
    public float afCallback_Timer { get; private set; }

    /// <summary>The provider; set before <see cref="Init"/>.</summary>
    public IAttributionProvider? Provider { get; set; }

    /// <summary>Where the outcome goes; set before <see cref="Init"/>.</summary>
    public AppsFlyerData? Outcome { get; set; }

    /// <summary>Makes the device record; set before <see cref="Init"/>.</summary>
    public CookFormDataHelper? Forms { get; set; }

    /// <summary>
    /// Starts the provider. Without a provider, or without the dev key one needs, attribution
    /// cannot run: that is logged and the outcome is completed at once as an error, so the
    /// statistics still go out.
    /// </summary>
    public void Init(string customerId, AppsFlyerConfig? config)
    {
        if (Outcome is null || Forms is null) throw new InvalidOperationException("The attribution controller has no outcome or record maker.");
        if (Provider is null || config is null || (Provider.NeedsDevKey && string.IsNullOrEmpty(config.AppKey)))
        {
            Log.Warning("[Attribution] AppsFlyer should be configured. Go to PluginsRoot/Edit Settings to configure (no dev key in \"" + PluginsConfig.AssetPath + "\"); the install is reported without attribution.");
            Outcome.ErrorText = "not configured";
            Outcome.State = AppsFlyerCallbackStates.DataError;
            Outcome.Complete(Forms.CookFormData(Outcome.ReceivedData, Outcome.State));
            return;
        }
        Provider.SetCustomerUserId(customerId);
        Provider.SetIsDebug(config.Debug);
        Provider.InitSDK(config.AppKey ?? string.Empty, config.AppId, this);
        Provider.StartSDK();
        inited = true;
        Log.Info("[Attribution] AppsFlyer inited " + Provider.GetAppsFlyerId());
        afCallback_Timer = afCallback_TimeOut;
        ticking = true;
    }

    /// <summary>One frame of the wait: <paramref name="deltaTime"/> is scaled game time, so a paused game holds it.</summary>
    public void Tick(float deltaTime)
    {
        if (!ticking || Outcome is null || Forms is null) return;
        if (Outcome.State == AppsFlyerCallbackStates.NoCallback)
        {
            afCallback_Timer -= deltaTime;
            if (afCallback_Timer > 0) return;
        }
        ticking = false;
        Outcome.Complete(Forms.CookFormData(Outcome.ReceivedData, Outcome.State));
    }

    public void onConversionDataSuccess(string conversionData)
    {
        Log.Info("[Attribution] AppsFlyerController:: onConversionDataSuccess");
        if (Outcome is null) return;
        Outcome.ReceivedData = conversionData;
        Outcome.State = AppsFlyerCallbackStates.DataReceived;
    }

    public void onConversionDataFail(string error)
    {
        Log.Warning("[Attribution] AppsFlyerController:: onConversionDataFail = " + error);
        if (Outcome is null) return;
        Outcome.ErrorText = error;
        Outcome.State = AppsFlyerCallbackStates.DataError;
    }

    public void onAppOpenAttribution(string attributionData) => Log.Info("[Attribution] AppsFlyerController:: onAppOpenAttribution");

    public void onAppOpenAttributionFailure(string error) => Log.Warning("[Attribution] AppsFlyerController:: onAppOpenAttributionFailure = " + error);

    protected override void Awake()
    {
        if (Scene is { } scene) scene.KeepAcrossLoads(SceneObject);
    }

    protected override void Update() => Tick(Time.DeltaTime);
}

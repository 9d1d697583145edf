using System.Collections;
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Modules;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Core.Startup;

public partial class Assembler
{
    /// <summary>Seconds of real time the ready wait lets a module keep the loading screen up before it says what the module waits for.</summary>
    public const float ReportNotReadyAfter = 10f;

    // The download bar's split: the first 90 % of the loader's progress fill half the bar.
    private const float DownloadSplit = 0.5f;

    private double loadingTimer;
    private double barFill;
    private int shownPercent = -1;
    private bool initialized;
    private bool modulesStarted;
    private bool reset;
    private bool notReadyReported;
    private float waitStartedAt;
    private float startResourcesLoadingTimeInSeconds;
    private float endResourcesLoadingTimeInSeconds;
    // Where this loading's entries begin in the loader's log, which keeps every load since the start.
    private int loadingLogStart;

    /// <summary>Signals <see cref="GameActions.AllModulesInitialized"/> and hides the loading screen (a delayed call of the ready wait).</summary>
    public void SendAMIMessage()
    {
        dataBus.Signal(GameActions.AllModulesInitialized);
        if (loadingScreen.IsAlive()) loadingScreen.SetActive(false);
    }

    /// <summary>The download bar's fill for the loader's progress: half the bar at 0.9, 0.68 at 1.</summary>
    public static float DownloadBarFill(float progress) =>
        progress < 0.9f ? progress / (0.9f / DownloadSplit) : DownloadSplit + (progress - 0.9f) * (0.9f / DownloadSplit);

    private IEnumerator StartUp()
    {
        BeginLoading();
        Log.Info("[Assembler] startResourcesLoadingTime = " + Seconds(startResourcesLoadingTimeInSeconds));
        LevelController.Instance.AllowSubscription();
        if (loadingScreen.IsAlive()) loadingScreen.SetActive(true);
        CustomDebug.LogWarning("Initialize resources manager");
        resourcesProvider.Init(new DataBox("BaseURL", baseURL));
        while (!resourcesProvider.Inited)
        {
            if (loadingBar2.IsAlive()) loadingBar2.FillAmount = DownloadBarFill(resourcesProvider.Progress);
            yield return null;
        }
        if (loadingBar2.IsAlive()) loadingBar2.FillAmount = 1f;
        CustomDebug.LogWarning("Done");

        var language = Application!.Settings.GetString("SelectedLanguage", Application.SystemLanguage);
        Localizer.Initialize(language);

        if (string.IsNullOrEmpty(settingsName)) settingsName = "ApplicationSettings";
        resourcesProvider.LoadAsync<ApplicationSettings>("Settings/" + settingsName, OnSettings);

        dataBus.OnSignal(GameActions.RestarScene, OnRestartScene);
        dataBus.OnSignal(GameActions.Finish, OnFinish);
    }

    private void OnSettings(ApplicationSettings? loaded)
    {
        if (!this.IsAlive()) return;
        Settings = loaded;
        if (loaded is null)
        {
            Log.Error("Settings is null");
        }
        else
        {
            DefineCurrentHouse();
            foreach (var template in loaded.modules)
            {
                if (!template.IsAlive()) continue;
                Log.Info("[Assembler] Instantiate " + template.Name);
                var module = Scene!.Instantiate(template, SceneObject);
                if (module.Enabled) modules.Add(module);
            }
        }
        foreach (var module in modules)
        {
            if (!module.IsAlive() || !module.Enabled || _modules.Contains(module)) continue;
            // A template named in the list by mistake has no scene to run in.
            if (module.Scene is null) Log.Warning("[Assembler] " + module.Name + " in the module list is a template, not an object of the scene; skipped.");
            else _modules.Add(module);
        }
        if (_modules.Count == 0) Log.Error("[Assembler] There is no module to start; the loading screen stays up.");
        Initialize();
    }

    /// <summary>Publishes the content loader, then connects and initialises each module before the next.</summary>
    private void Initialize()
    {
        Set<IResourcesProvider>("ResourcesProvider", resourcesProvider);
        dataBus.AddDataProvider<IResourcesProvider>("ResourcesProvider", this);
        foreach (var module in _modules)
        {
            try
            {
                module.Connect(dataBus);
                module.Initialize();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Assembler] Module " + module.Name + " failed to start");
            }
        }
        modulesStarted = true;
        waitStartedAt = Time.RealtimeSinceStartup;
    }

    /// <summary>The ready wait and both loading bars, once per frame.</summary>
    private void FrameStep()
    {
        // Levels, dialogues and lessons are loaded as they are needed, long after the start.
        if (initialized && barFill >= 1) NoticeMissingDocuments();
        if (!initialized && modulesStarted && AllReady())
        {
            initialized = true;
            // A module that came late after all: the bars fill as usual.
            ClearStartFailure();
            loadingTimer = loadingTime;
            endResourcesLoadingTimeInSeconds = Time.RealtimeSinceStartup - startResourcesLoadingTimeInSeconds;
            Log.Info("[Assembler] Total time load resources = " + Seconds(endResourcesLoadingTimeInSeconds));
            Log.Info("[Assembler] Resources loading time = " + TakeLoadingLog());
            Invoke(nameof(SendAMIMessage), loadingTime);
        }

        if (!initialized)
        {
            loadingTimer += Time.DeltaTime;
            ShowFill(0.8 - 0.8 / (loadingTimer + 1));
        }
        else if (barFill < 1)
        {
            if (loadingTimer > 0) loadingTimer -= Time.DeltaTime;
            var from = Math.Min(barFill, 0.8);
            var t = loadingTime > 0 ? Math.Clamp((loadingTime - loadingTimer) / loadingTime, 0, 1) : 1;
            ShowFill(from + (1 - from) * t);
        }
    }

    /// <summary>
    /// True when every started module reports ready; says once per cycle which one keeps the
    /// loading screen up too long, and then that the game could not start.
    /// </summary>
    private bool AllReady()
    {
        foreach (var module in _modules)
        {
            if (module.IsAlive() && module.Ready) continue;
            var waited = Time.RealtimeSinceStartup - waitStartedAt;
            if (!notReadyReported && waited >= ReportNotReadyAfter)
            {
                notReadyReported = true;
                if (module.IsAlive()) module.LogNotReady(waited);
                else Log.Error("[Assembler] A module was destroyed while loading; the loading screen stays up.");
                ShowStartFailure(module);
            }
            return false;
        }
        // Nothing will ever become ready: there is no time-out to wait for.
        if (_modules.Count == 0) ShowStartFailure(null);
        return _modules.Count > 0;
    }

    private void ShowFill(double fill)
    {
        barFill = fill;
        if (loadingBar.IsAlive()) loadingBar.FillAmount = (float)fill;
        // A hair over the value guards the whole-number part against float noise (0.39999998 → 40).
        var percent = (int)Math.Floor(Math.Clamp(fill, 0, 1) * 100 + 1e-4);
        // Written only when it changes: the text is not rebuilt, nor a string made, every frame.
        if (percent == shownPercent || !loadingProgress.IsAlive()) return;
        shownPercent = percent;
        loadingProgress.Value = percent.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A loading (the start or a soft reset) begins: its time and its part of the loader's log count from now.</summary>
    private void BeginLoading()
    {
        startResourcesLoadingTimeInSeconds = Time.RealtimeSinceStartup;
        loadingLogStart = (resourcesProvider as CatalogResourcesManager)?.GetLoadingLog().Length ?? 0;
    }

    // The loader's entries since this loading began; the next loading starts after them.
    private string? TakeLoadingLog()
    {
        if (resourcesProvider is not CatalogResourcesManager loader) return null;
        var all = loader.GetLoadingLog();
        var own = all[Math.Min(loadingLogStart, all.Length)..];
        loadingLogStart = all.Length;
        return own;
    }

    private static string Seconds(float seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}

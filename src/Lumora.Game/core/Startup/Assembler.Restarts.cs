using Lumora.Engine.Diagnostics;
using Lumora.Engine.Localization;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Items;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Core.Startup;

public partial class Assembler
{
    /// <summary>
    /// The name under which the current house's texts sit in the localization package: one slot,
    /// so a house's texts replace those of the house before instead of piling up.
    /// </summary>
    public const string HouseTextsSource = "House";

    /// <summary>Whether a soft reset is waiting for the end of this frame.</summary>
    public bool ResetPending => reset;

    /// <summary>
    /// Switches to <paramref name="house"/> by storing it as the current house and reloading the
    /// scene; false, with nothing stored or signalled, when it is the current house already.
    /// </summary>
    public bool SelectHouse(int house)
    {
        var current = LevelController.Instance.currentHouseInd;
        Log.Info("[Assembler] select house " + house + " " + current);
        if (house == current) return false;
        LevelController.Instance.SetCurrentHouseInd(house);
        dataBus.Signal(GameActions.RestarScene);
        return true;
    }

    /// <summary>
    /// Decides the current house (the stored one, or once the cheat panel's override) and
    /// publishes "CurrentHouseInd" and "TestLevel"; asks for the house's texts.
    /// </summary>
    public void DefineCurrentHouse()
    {
        var settings = Application!.Settings;
        var house = LevelController.Instance.currentHouseInd;
        var cheat = settings.GetInt("CheatPanelHouse", 0);
        Log.Info("[Assembler] " + house + " " + cheat);
        if (cheat > 0)
        {
            house = cheat;
            // The override holds for this one decision; the stored current house stays as it was.
            settings.SetInt("CheatPanelHouse", -1);
        }
        Log.Info("[Assembler] Current house " + house);
        currentHouseProvider.Set("CurrentHouseInd", house);
        dataBus.AddDataProvider<int>("CurrentHouseInd", currentHouseProvider);
        resourcesProvider.LoadAsync<LanguageSourceAsset>("House" + house + "/Localization.asset", OnHouseTexts);
        testLevelProvider.Set<Level?>("TestLevel", null);
        dataBus.AddDataProvider<Level>("TestLevel", testLevelProvider);
    }

    /// <summary>The soft reset (see the class summary); runs late in the frame in which <see cref="GameActions.Finish"/> came.</summary>
    public virtual void Reset()
    {
        reset = false;
        BeginLoading();
        // A signal still due from the cycle before would announce modules that are resetting now.
        CancelInvoke(nameof(SendAMIMessage));
        Time.TimeScale = 1f;
        SFXPlayer.StopAll();
        if (loadingScreen.IsAlive()) loadingScreen.SetActive(true);
        ClearStartFailure();
        ShowFill(0);
        DefineCurrentHouse();
        foreach (var module in _modules)
        {
            if (!module.IsAlive()) continue;
            try
            {
                module.Reset();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Assembler] Module " + module.Name + " failed to reset");
            }
        }
        ItemsManager.Instance.Reset();
        dataBus.Signal(GameActions.Resetted);
        initialized = false;
        notReadyReported = false;
        waitStartedAt = Time.RealtimeSinceStartup;
    }

    private void OnFinish(GameActions action, IDataProvider? data) => reset = true;

    private void OnRestartScene(GameActions action, IDataProvider? data)
    {
        Time.TimeScale = 1f;
        reset = false;
        // The registries are process-wide; what the unloading scene put there must not reach the next one.
        ClearNamedEvents();
        Permissions.Clear();
        Application!.Scenes.Reload();
    }

    private void OnHouseTexts(LanguageSourceAsset? texts)
    {
        if (texts is null || !this.IsAlive()) return;
        CustomDebug.LogError("Add " + texts.Name);
        Application!.Localization().AddSource(texts.CreateSource(HouseTextsSource));
    }

    private static void ClearNamedEvents() => EventDelegate.Clear();
}

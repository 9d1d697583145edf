using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Devtools.Cheats;

/// <summary>
/// The commands both cheat screens offer. Each signals on the bus of the assembler that exists at
/// the moment it runs, so they keep working after a scene reload; what they need and do not find
/// (a bus, a level, a workshop) they log and skip.
/// </summary>
public static class CheatCommands
{
    /// <summary>The stored key of the level played once at the next scene start: "Level" + number.</summary>
    public const string CheatPanelLevelKey = "CheatPanelLevel";

    /// <summary>The stored key of the house used once at the next house decision.</summary>
    public const string CheatPanelHouseKey = "CheatPanelHouse";

    /// <summary>Stands in for the current assembler's bus (tests).</summary>
    internal static Func<IDataBus?>? BusOverride { get; set; }

    public static IDataBus? CurrentBus => BusOverride is { } over ? over() : Assembler.instance?.dataBus;

    private static IStoredSettings? Settings => Application.Current?.Settings;

    /// <summary>Ends the level with a win: the level flow answers the forced end with Win.</summary>
    public static void ForceWin() => Signal(GameActions.GameOver, new DataBox("AllDone", true, "ForceWin", true));

    /// <summary>Ends the level as its time would: the level flow decides from the goals.</summary>
    public static void FailMainTarget() => Signal(GameActions.GameOver, new DataBox("AllDone", false, "ForceWin", false));

    /// <summary>Fails every extra goal of the loaded level (each kind that can fail ends the level); nothing without a level.</summary>
    public static void FailExtraTarget()
    {
        if (LevelController.Instance.loadedLevel is not { } level)
        {
            Log.Info("[CHEATS] No level is loaded: no extra goal to fail");
            return;
        }
        var failed = 0;
        foreach (var goal in level.additionalTargets)
        {
            if (goal is null) continue;
            // A kind that cannot fail (the base goal) ignores the call.
            goal.ForceFail();
            failed++;
        }
        if (failed == 0) Log.Info("[CHEATS] The level has no extra goal to fail");
    }

    /// <summary>Makes every pending workshop delivery due; answers how many, or none without a workshop in the scene.</summary>
    public static int? InstantDelivery(Scene? scene)
    {
        if (scene?.FindFirst<IWorkshopDelivery>() is not { } workshop)
        {
            Log.Info("[CHEATS] No workshop: nothing to deliver");
            return null;
        }
        return workshop.InstantDelivery();
    }

    /// <summary>The type name of the house's hidden-objects implementer, which places them.</summary>
    public const string HiddenObjectsImplementer = "ImplementHiddenObjects";

    /// <summary>Runs the scene's hidden-objects implementer again, which places the hidden objects anew; nothing without one.</summary>
    public static void GenerateHouseObjects(Scene? scene)
    {
        var implementer = scene?.FindAll<Core.Modules.ImplementerBase>().FirstOrDefault(i => string.Equals(i.GetType().Name, HiddenObjectsImplementer, StringComparison.Ordinal));
        if (implementer is null || CurrentBus is not { } bus)
        {
            Log.Info("[CHEATS] No hidden-objects implementer in the scene: nothing to place");
            return;
        }
        implementer.Implement(bus, _ => Log.Info("GENERATE HOUSE"));
    }

    /// <summary>Deletes every stored setting and saves the store at once, and the back-end token in the credential store.</summary>
    public static void ClearStoredSettings()
    {
        if (Application.Current is not { } app) return;
        app.Settings.DeleteAll();
        app.Settings.Save();
        _ = Services.Backend.StartUp.ForgetStoredToken(app);
    }

    /// <summary>The stored stock of a booster ("BoosterNum" + type, 3 when never stored).</summary>
    public static int GetAmountBooster(BoosterType type) => BoosterCharges.Get(Settings, (int)type);

    /// <summary>Stores one more of a booster, redraws the booster displays of the scene and answers the new stock.</summary>
    public static int AddBooster(BoosterType type)
    {
        var value = GetAmountBooster(type);
        value = value == int.MaxValue ? value : value + 1;
        Settings?.SetInt(BoosterCharges.CountKey((int)type), value);
        RefreshBoosters(Application.Current?.Scene);
        return value;
    }

    /// <summary>Redraws every booster choice and in-level booster button of the scene.</summary>
    public static void RefreshBoosters(Scene? scene)
    {
        if (scene is null) return;
        foreach (var gains in scene.FindAll<GainControl>()) gains.Refresh();
        foreach (var button in scene.FindAll<BoosterButton>()) button.Refresh();
    }

    /// <summary>Credits a wallet; amounts of 0 or less change nothing. Answers the new balance.</summary>
    public static int AddToWallet(Wallet.CurrencyType currency, int amount)
    {
        var wallet = Wallet.GetWallet(currency, string.Empty);
        wallet.Add(amount);
        return wallet.amount;
    }

    /// <summary>
    /// Plays <paramref name="levelName"/> of <paramref name="houseInd"/> once at the next scene
    /// start: stores it, optionally rewrites the stored progress, then ends the level and reloads.
    /// </summary>
    public static void OpenLevel(string levelName, int levelInd, int houseInd, int currentHouseInd, bool setStoredProgress)
    {
        Settings?.SetString(CheatPanelLevelKey, levelName);
        var levels = LevelController.Instance;
        if (setStoredProgress)
        {
            levels.SetCurrentLevel(houseInd, levelInd);
            levels.SetCurrentHouseInd(houseInd);
        }
        if (houseInd != currentHouseInd) levels.SetCurrentHouseInd(houseInd);
        Signal(GameActions.Finish, new DataBox("Exit", true));
        Signal(GameActions.RestarScene, null);
    }

    /// <summary>The level asset name the cheat page stores for a position in its list: "Level" + (position + 1).</summary>
    public static string LevelName(int levelInd) => "Level" + (levelInd + 1).ToString(CultureInfo.InvariantCulture);

    public static void Signal(GameActions action, IDataProvider? data)
    {
        if (CurrentBus is not { } bus)
        {
            Log.Warning("[CHEATS] No game bus yet: " + action + " was not sent");
            return;
        }
        bus.Signal(action, data);
    }
}

using System.Globalization;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Screens;
using Lumora.Game.Testing.Levels;
using Lumora.Game.Testing.Story;

namespace Lumora.Game.TestSupport;

/// <summary>
/// The first level won, once per child: the start's state ("start lives=… happiness=… level=…
/// owed=… unpaid=…"), then the first level again with five lives ("playing …" with the reward the
/// win will pay), two wishes served, "winning" as the level is ended, "won" once it is, and "paid"
/// once the winner panel has counted the reward into the wallet.
/// </summary>
public static class WinRounds
{
    private const string LevelKey = "CurrentLevel_1";
    private const string LivesKey = "Wallet_lifes_";

    public static void Play(string folder)
    {
        var calendar = new Calendar();
        var settings = Program.Open(folder);
        if (!settings.HasKey("SelectedMotherName")) settings.Transact(() => WatchedStory.Seen(settings));
        using (var start = new HeadlessGame(settings, calendar))
        {
            // Taken the frame the modules start (a life still owed charged, a reward still unpaid
            // paid), before a first level, which starts by itself, owes its own life.
            start.StepUntil(() => start.Count(GameActions.AllModulesInitialized) >= 1, "the start");
            Program.Say("start " + State(settings));
        }
        // Back to the first level with every life and no debt, so each child plays the same win.
        settings = Program.Open(folder);
        settings.Transact(() =>
        {
            settings.SetInt(LevelKey, 0);
            settings.SetInt(Lifes.RemoveLifesKey, 0);
            settings.SetString(LivesKey, Lifes.MAX_LIFE.ToString(CultureInfo.InvariantCulture));
        });
        using var game = new HeadlessGame(settings, calendar);
        game.StepUntil(() => game.Count(GameActions.GameStarted) >= 1, "the level's start");
        var panel = game.Host.Scene.FindFirst<WinnerPanelControl>()!;
        ServedWishes.Serve(game.Host.Scene, game.Bus, 10);
        ServedWishes.Serve(game.Host.Scene, game.Bus, 7);
        var reward = 17 + 2 * WinnerPanelControl.MULTIPLIER + panel.AdditionalTargetsRevenue();
        Program.Say("playing " + State(settings) + " reward=" + reward.ToString(CultureInfo.InvariantCulture));
        Program.Say("winning");
        game.Bus.Signal(GameActions.GameOver, new DataBox("ForceWin", true));
        game.StepUntil(() => game.Count(GameActions.Win) == 1, "the win");
        Program.Say("won");
        game.Host.StepSeconds(WinnerPanelControl.DELAY + 1);
        game.StepUntil(() => !panel.animatingReward && settings.GetInt(WinnerPanelControl.UnpaidRevenueKey, 0) == 0, "the reward's count");
        Program.Say("paid");
    }

    /// <summary>What the start of a game finds: the lives, the happiness, the level index, the life owed and the reward unpaid.</summary>
    public static string State(IStoredSettings settings) =>
        "lives=" + Text(Lifes.numLifes) + " happiness=" + Text(Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty).amount) +
        " level=" + Text(settings.GetInt(LevelKey, 0)) + " owed=" + Text(settings.GetInt(Lifes.RemoveLifesKey, 0)) +
        " unpaid=" + Text(settings.GetInt(WinnerPanelControl.UnpaidRevenueKey, 0));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Checks when the main menu lets a level start by itself, when it stays open, and how its buttons
 * obey permissions. RoadInFixture boots the game and records signals with frame numbers, so the
 * tests can compare frames exactly. Saved progress goes in through the settings callback, before
 * the game runs, while lives and the restart flag are changed between steps at points where the
 * menu has yet to decide.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Economy.Lives;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The main menu on the shipped scene: the first level's start by itself, the restart, the house with no level left and the buttons' permissions.</summary>
public sealed class MainMenuTests
{
    [Fact]
    public void TheFirstLevelStartsByItselfAFrameAfterTheDialoguesWithoutTheMenuOrThePauseButtonUntilTheNextFinish()
    {
        using var game = new RoadInFixture();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.StartingGame) == 1, 600), "the level never started");

        var menu = game.Find<MainMenu>();
        Assert.False(menu.IsShown);
        // The press on Play is made by the game itself, exactly one frame after the dialogues end.
        Assert.Equal(game.FrameOf(GameActions.DialogsFinished) + 1, game.FrameOf(GameActions.BtnPlayPressed));
        Assert.Equal(1, game.Count(MainMenu.HidePauseSignal));
        Assert.Equal(0, game.Count(MainMenu.ShowPauseSignal));
        Assert.Equal(1, game.Count(GameActions.StartGame));
        Assert.NotNull(menu.lifesController);

        // Two finishes bring two signals to show the pause button, so the menu sends one per
        // finish and not just the first time.
        game.Bus.Signal(GameActions.Finish);
        game.Bus.Signal(GameActions.Finish);
        Assert.Equal(2, game.Count(MainMenu.ShowPauseSignal));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithoutALifeTheFirstLevelDoesNotStartByItselfAndTheMenuShowsItsPlay()
    {
        using var game = new RoadInFixture();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.AllModulesInitialized) == 1, 600));
        var lives = Wallet.GetWallet(Wallet.CurrencyType.lifes);
        // The lives are spent after the modules are ready, when the wallet exists, and before the
        // dialogues end, when the menu decides whether to start the level.
        lives.Spend(lives.amount);
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.DialogsFinished) == 1, 60));
        // A second of waiting, so that a start coming late would still be counted below.
        game.Host.StepSeconds(1);

        var menu = game.Find<MainMenu>();
        Assert.True(menu.IsShown, "a player without a life was left on the bare house");
        Assert.True(menu.playBtn!.ActiveSelf);
        Assert.Equal(0, game.Count(GameActions.StartGame));
        Assert.Equal(0, game.Count(GameActions.BtnPlayPressed));
    }

    [Fact]
    public void ARestartHidesTheMenuStartsTheLevelTwoFramesAfterTheModulesAndUsesUpTheFlagOnce()
    {
        using var game = new RoadInFixture();
        // The flag has to stand before the modules are initialized, as the menu acts on it two
        // frames after that.
        GameState.restart = true;
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.StartingGame) == 1, 600), "the level never started");
        // Runs on past the start, so a second StartGame from the normal road would show up in the
        // count.
        game.Host.StepSeconds(2);

        Assert.Equal(game.FrameOf(GameActions.AllModulesInitialized) + 2, game.FrameOf(GameActions.StartGame));
        Assert.Equal(1, game.Count(GameActions.StartGame));
        Assert.False(GameState.restart);
        Assert.False(game.Find<MainMenu>().IsShown);
    }

    [Fact]
    public void WithNoLevelLeftInTheFirstHouseTheMenuShowsADashAndHidesPlayAndTheJournalAndNothingStarts()
    {
        // One past the house's 26 levels: where a player who won them all stands.
        using var game = new RoadInFixture(settings => settings.SetInt("CurrentLevel_1", 26));
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.DialogsFinished) == 1, 600));
        // The start by itself would come within a frame of the dialogues; three seconds leave
        // ample room for it to go wrong.
        game.Host.StepSeconds(3);

        var menu = game.Find<MainMenu>();
        Assert.True(menu.IsShown);
        Assert.True(menu.emptyLevel);
        Assert.Equal("-", menu.lblLevel!.Value);
        Assert.False(menu.playBtn!.ActiveSelf);
        Assert.False(menu.btnUpgrades!.ActiveSelf);
        Assert.Equal(0, game.Count(GameActions.StartGame));
        Assert.Equal(0, game.Count(GameActions.GameStarted));

        // The stand-by level still answers Play with the word that no level is left.
        menu.Play();
        Assert.Equal(1, game.Count(GameActions.NoMoreLevels));
        Assert.Equal(0, game.Count(GameActions.BtnPlayPressed));
    }

    /// <summary>
    /// The columns are the menu's method, the permission it asks for, the panel named in that
    /// request and the signal expected. Play names no panel, and it expects NoMoreLevels because
    /// the house below has no level left to play.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainMenu.Play), "PlayGame", "", "NoMoreLevels")]
    [InlineData(nameof(MainMenu.Journal), "OpenPanel", "Journal", "BtnJournalPressed")]
    [InlineData(nameof(MainMenu.Shop), "OpenPanel", "Shop", "BtnShopPressed")]
    [InlineData(nameof(MainMenu.OpenSmallShop), "OpenPanel", "Shop", "BtnShopPressed")]
    [InlineData(nameof(MainMenu.OpenMap), "OpenPanel", "Map", "BtnMapPressed")]
    [InlineData(nameof(MainMenu.Settings), "OpenPanel", "Settings", "BtnSettingsPressed")]
    [InlineData(nameof(MainMenu.OpenWheelOfFortune), "OpenPanel", "WheelOfFortune", "BtnWheelOfFortunePressed")]
    public void AButtonSignalsOnceAllowedAndDoesNothingWhenItsPermissionIsRefused(string operation, string action, string panel, string signal)
    {
        using var game = new RoadInFixture(settings => settings.SetInt("CurrentLevel_1", 26));
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.DialogsFinished) == 1, 600));
        game.Host.Step(3);
        var menu = game.Find<MainMenu>();
        // Found by name alone, so an overload of one of these methods would make the lookup
        // ambiguous and throw.
        var press = typeof(MainMenu).GetMethod(operation)!;
        // Counts are compared with this one, since the road to the menu may have sent the same
        // signal already.
        var before = game.Count(signal);

        // True means allowed. For Journal the checker refuses only requests whose Panel is Journal
        // and lets others pass, so a button that asks with the wrong panel name would still signal
        // and fail the test. With an empty panel it refuses outright.
        var refusal = new AllowanceChecker((_, data) => panel.Length > 0 && data?.Get<string>("Panel") != panel, true);
        Permissions.AddForbider(action, refusal);
        press.Invoke(menu, null);
        Assert.Equal(before, game.Count(signal));

        // Removed with the same action and checker it was added with. The second press then has to
        // signal exactly once, which shows that the refused press was dropped and not kept for
        // later.
        Permissions.RemoveForbider(action, refusal);
        press.Invoke(menu, null);
        Assert.Equal(before + 1, game.Count(signal));
    }
}

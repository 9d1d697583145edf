/*
 * Tests the panel between the menu's play button and the level: when it is skipped, how it closes,
 * and what happens without a life or a permission. Most tests take a running game from
 * GameAtLevel, open the panel through MainMenu.Play and then read the signals that RoadInFixture
 * recorded. The order to protect is that the start button is announced first, the panel closes
 * next and the level starts last. The boosters info panel shares the same base class and is
 * checked for its skip rule and its need of a life.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The start panel on the shipped scene (its level renumbered before the menu decides), and the boosters info panel beside it.</summary>
public sealed class StartPanelTests
{
    /// <summary>
    /// Gives a game whose menu is ready, at the wanted level number and with the wanted lives. The
    /// changes must fall between the two waits: the loaded level exists once the modules are
    /// initialized, and the menu decides after the dialogues have finished.
    /// </summary>
    private static RoadInFixture GameAtLevel(int levelNumber, int lives = 5)
    {
        var game = new RoadInFixture();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.AllModulesInitialized) == 1, 600));
        LevelController.Instance.loadedLevel!.levelNumber = levelNumber;
        var wallet = Wallet.GetWallet(Wallet.CurrencyType.lifes);
        // Spends the surplus, so 5 lives in the wallet and 0 wanted means spending 5. The wanted
        // number must not exceed what the wallet holds.
        wallet.Spend(wallet.amount - lives);
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.DialogsFinished) == 1, 60));
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// The cases mark the borders: the start panel is skipped up to level 4 of house 1 and not in
    /// house 2, while the boosters info panel is skipped at level 4 in either house but not at
    /// level 5.
    /// </summary>
    [Theory]
    [InlineData(typeof(StartGamePanelControl), 1, 1, true)]
    [InlineData(typeof(StartGamePanelControl), 4, 1, true)]
    [InlineData(typeof(StartGamePanelControl), 5, 1, false)]
    [InlineData(typeof(StartGamePanelControl), 1, 2, false)]
    [InlineData(typeof(BoostersInfoPanelControl), 4, 1, true)]
    [InlineData(typeof(BoostersInfoPanelControl), 4, 2, true)]
    [InlineData(typeof(BoostersInfoPanelControl), 5, 2, false)]
    public void TheFirstLevelsSkipThePanel(Type panel, int level, int house, bool skips)
    {
        // Created without a scene or a bus, so Skips has to answer from its two arguments alone.
        var control = (StartPanelBase)Activator.CreateInstance(panel)!;
        Assert.Equal(skips, control.Skips(level, house));
    }

    [Theory]
    [InlineData(5, "StartGame")]
    [InlineData(0, "NotEnoughResources")]
    public void AtLevelFourOfTheFirstHousePlayStartsAtOnceOrAsksForALife(int lives, string answer)
    {
        using var game = GameAtLevel(4, lives);
        var asked = new List<int>();
        game.Bus.OnSignal(GameActions.NotEnoughResources, (_, data) => asked.Add(data!.Get<int>("ResourceType")));

        game.Bus.Signal(GameActions.BtnPlayPressed);

        Assert.Equal(1, game.Count(answer));
        // No step runs after the press, so the answer must come within the same frame, with no
        // panel in between.
        Assert.Equal(game.FrameOf(GameActions.BtnPlayPressed), game.FrameOf(answer));
        Assert.False(game.Find<StartGamePanelControl>().IsOpen);
        if (lives == 0)
        {
            Assert.Equal(new[] { 2 }, asked);
            Assert.Equal(0, game.Count(GameActions.StartGame));
        }
    }

    [Fact]
    public void AtLevelFiveThePanelOpensAndStartClosesItThenTheLevelStarts()
    {
        using var game = GameAtLevel(5);
        var panels = new List<string>();
        // Openings and closings share one list, so their order can be compared as well as their
        // number.
        game.Bus.OnSignal(GameActions.PanelOpening, (_, data) => panels.Add("open " + data!.Get<string>("Panel")));
        game.Bus.OnSignal(GameActions.PanelClosed, (_, data) => panels.Add("closed " + data!.Get<string>("Panel")));
        var panel = game.Find<StartGamePanelControl>();

        game.Find<MainMenu>().Play();
        Assert.True(panel.IsOpen);
        // The title was written when the level loaded, before the test renumbered it.
        Assert.Equal("Level 1", panel.lblLevel!.Value);
        Assert.NotNull(panel.gainControl);
        Assert.True(game.Bus.HasProvider<GainControl>("BoostersSettings"));
        game.Host.StepSeconds(0.5f);

        panel.StartGameBtnClick();
        Assert.Equal(1, game.Count(GameActions.BtnStartPressed));
        // The click is announced at once, but the level must wait until the panel has closed.
        Assert.Equal(0, game.Count(GameActions.StartGame));
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.StartGame) == 1, 60), "the level never started");

        Assert.False(panel.IsOpen);
        Assert.Equal(new[] { "open StartGame", "closed StartGame" }, panels);
        // Both may fall in the same frame; the closing just may not come after the start.
        Assert.True(game.FrameOf(GameActions.PanelClosed) <= game.FrameOf(GameActions.StartGame));
        // Closing in order to start must not take the path back to the menu, which a plain close
        // does.
        Assert.Equal(0, game.Count(GameActions.ShowMainMenu));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ClosingThePanelGoesBackToTheMenuAndNeverStartsTheLevel()
    {
        using var game = GameAtLevel(5);
        var panel = game.Find<StartGamePanelControl>();
        var menu = game.Find<MainMenu>();
        menu.Play();

        panel.ClosePanel();
        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.ShowMainMenu) == 1, 60));

        Assert.Equal(1, game.Count(GameActions.PanelClosed));
        Assert.Equal(0, game.Count(GameActions.StartGame));
        Assert.False(panel.IsOpen);
        Assert.True(menu.IsShown);
    }

    [Fact]
    public void EscapeClosesTheOpenPanelLikeItsCloseButton()
    {
        using var game = GameAtLevel(5);
        game.Find<MainMenu>().Play();
        // The key is held for exactly one step and then released, so the panel sees a single
        // press.
        game.Host.Input.SetKey(Lumora.Engine.Input.KeyCode.Escape, true);
        game.Host.Step();
        game.Host.Input.SetKey(Lumora.Engine.Input.KeyCode.Escape, false);

        Assert.True(game.Host.StepUntil(() => game.Count(GameActions.ShowMainMenu) == 1, 60), "Escape left the panel open");
        Assert.Equal(0, game.Count(GameActions.StartGame));
    }

    [Fact]
    public void WithoutALifeStartOnlyAsksForOneAndThePanelStaysOpen()
    {
        using var game = GameAtLevel(5, lives: 0);
        var panel = game.Find<StartGamePanelControl>();
        game.Find<MainMenu>().Play();

        panel.StartGameBtnClick();
        // Gives a delayed closing or start a full second to show itself before the counts are
        // read.
        game.Host.StepSeconds(1);

        Assert.Equal(1, game.Count(GameActions.NotEnoughResources));
        Assert.Equal(0, game.Count(GameActions.BtnStartPressed));
        Assert.Equal(0, game.Count(GameActions.StartGame));
        Assert.True(panel.IsOpen);
    }

    [Theory]
    [InlineData("StartGame")]
    [InlineData("ClosePanel")]
    public void ARefusedPermissionKeepsThePanelAsItIs(string action)
    {
        using var game = GameAtLevel(5);
        var panel = game.Find<StartGamePanelControl>();
        game.Find<MainMenu>().Play();
        // For "StartGame" the first condition is false, so everything is refused. For "ClosePanel"
        // it is true, and the panel's name decides: only a request for the start panel is turned
        // down.
        Permissions.AddForbider(action, new AllowanceChecker((_, data) => action != "StartGame" && data?.Get<string>("Panel") != StartPanelBase.PanelName, true));

        if (action == "StartGame") panel.StartGameBtnClick();
        else panel.ClosePanel();
        game.Host.StepSeconds(1);

        Assert.True(panel.IsOpen);
        Assert.Equal(0, game.Count(GameActions.PanelClosed));
        Assert.Equal(0, game.Count(GameActions.BtnStartPressed));
    }

    [Fact]
    public void TheBoostersInfoPanelNeverStartsALevelWithoutALife()
    {
        using var game = GameAtLevel(5, lives: 0);
        // This panel is built by hand, so the test also has to give it the bus through Init.
        var info = game.Host.Scene.CreateObject("BoostersInfo").AddComponent<BoostersInfoPanelControl>();
        info.Init(game.Bus);

        info.StartGameBtnClick();
        // Called by hand as the end of the closing, the moment at which a pending start would be
        // carried out. The refused click must have left startGame false, so nothing follows.
        info.Disappeared();

        Assert.False(info.startGame);
        Assert.Equal(0, game.Count(GameActions.BtnStartPressed));
        Assert.Equal(0, game.Count(GameActions.StartGame));
        Assert.Equal(1, game.Count(GameActions.NotEnoughResources));
    }
}

/*
 * Opens the lose panel by sending SecondChanceExit in a played level and checks its look and its
 * three ways out. ScreensFixture holds the game, and the constructor brings it into play before
 * each test. The permission to restart is looked up when the panel opens and decides whether play
 * again is shown.
 */
using System.Numerics;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Startup;
using Lumora.Game.Levels.Screens;

namespace Lumora.Game.Tests.Levels.Screens;

/// <summary>The lose panel on the shipped scene: it opens on leaving the second chance, offers play again only when allowed, and ends once.</summary>
public sealed class LosePanelTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public LosePanelTests() => f.Play();

    public void Dispose()
    {
        // Permissions are static, so a forbidder left behind would reach into later tests.
        Permissions.Clear();
        f.Dispose();
    }

    private LosePanel Panel => f.Panel<LosePanel>();

    [Fact]
    public void ItOpensAtOnceOnLeavingTheSecondChanceWithTheHeartItCosts()
    {
        f.Bus.Signal(GameActions.SecondChanceExit);

        // No step lies between the signal and this check: the panel opens within the signal.
        Assert.True(Panel.IsOpen);
        Assert.True(Panel.btnRestart!.ActiveSelf);
        Assert.True(Panel.heartIcon!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(795, 770), Panel.losePanel!.SizeDelta);
    }

    [Fact]
    public void WithNoLifeToPlayWithPlayAgainIsHiddenAndDoesNothing()
    {
        // The checker refuses each request for RestartGame, as if no life were left.
        Permissions.AddForbider("RestartGame", new AllowanceChecker((_, _) => false, false));
        f.Bus.Signal(GameActions.SecondChanceExit);

        Assert.False(Panel.btnRestart!.ActiveSelf);
        // Calls the handler directly although its button is hidden, so the refusal must also hold
        // in the click itself.
        Panel.RestartBtnClick();
        f.Host.StepSeconds(1);
        Assert.Equal(0, f.Count(GameActions.Finish));
        Assert.True(Panel.IsOpen);
    }

    // button, restart flag after
    [Theory]
    [InlineData("restart", true)]
    [InlineData("leave", false)]
    [InlineData("close", false)]
    public void EveryButtonEndsTheLevelOnceEvenWhenPressedTwice(string button, bool restart)
    {
        f.Bus.Signal(GameActions.SecondChanceExit);
        Action press = button switch
        {
            "restart" => Panel.RestartBtnClick,
            "leave" => Panel.EndGameBtnClick,
            _ => Panel.CloseBtnClicked,
        };
        var seen = false;
        // Reads the flag during Finish, because the next start of the level uses it up and a later
        // look would find it cleared.
        f.Bus.OnSignal(GameActions.Finish, (_, _) => seen = GameState.restart);

        // The first press decides. The second press and the leave after it must neither add a
        // finish nor change the restart flag.
        press();
        press();
        Panel.EndGameBtnClick();
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.Finish) == 1, 300));
        // One more second, so that a late second Finish would be counted.
        f.Host.StepSeconds(1);

        Assert.Equal(1, f.Count(GameActions.Finish));
        Assert.Equal(restart, seen);
    }
}

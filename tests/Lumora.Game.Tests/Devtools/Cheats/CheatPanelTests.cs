/*
 * Drives the cheat screen and reads the outcome from the fixture's bus, the wallet and the stored
 * settings. Implement creates the screen, hands it the bus and steps the host, so each test that
 * uses it starts with a screen that has answered and is still closed. The last test builds its own
 * plain host instead, because there the screen has to destroy itself.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Devtools.Cheats;
using Lumora.Game.Economy.Wallets;

namespace Lumora.Game.Tests.Devtools.Cheats;

public sealed class CheatPanelTests
{
    private static (CheatPanel Screen, bool Reported) Implement(CheatFixture cheats)
    {
        var screen = cheats.Scene.CreateObject("CheatPanel").AddComponent<CheatPanel>();
        var reported = false;
        // The screen answers through this callback. The flag is copied into the returned tuple, so
        // an answer that came after the three steps would be lost.
        screen.Implement(cheats.Bus, ok => reported = ok);
        cheats.Run.Host.Step(3);
        return (screen, reported);
    }

    /// <summary>
    /// The numbers give the order of the presses: 0 is the pointer and 1 the other mouse button. A
    /// negative first number presses both within the same frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-1, -1)]
    public void PressingBothMouseButtonsOpensTheScreenInEitherOrder(int first, int second)
    {
        using var cheats = new CheatFixture(1);
        var (screen, reported) = Implement(cheats);
        Assert.True(reported);
        Assert.False(screen.IsOpen);
        var input = cheats.Run.Host.Input;
        void Press(int button)
        {
            if (button == 0) input.SetPointer(true, System.Numerics.Vector2.Zero);
            else input.SetMouseButton(1, true);
        }
        if (first < 0)
        {
            Press(0);
            Press(1);
        }
        else
        {
            Press(first);
            cheats.Run.Host.Step();
            // One held button must not be enough. It is not released, so the second press
            // completes the pair.
            Assert.False(screen.IsOpen);
            Press(second);
        }
        cheats.Run.Host.Step();
        Assert.True(screen.IsOpen);
    }

    /// <summary>
    /// An empty field credits 1000, and a positive whole number credits itself. Zero, negative and
    /// non-numeric entries credit nothing.
    /// </summary>
    [Theory]
    [InlineData("", true, "OK +1000", 1000)]
    [InlineData("25", true, "OK +25", 25)]
    [InlineData("-50", false, CheatPanel.WrongText, 0)]
    [InlineData("0", false, CheatPanel.WrongText, 0)]
    [InlineData("abc", false, CheatPanel.WrongText, 0)]
    public void ATypedAmountIsCreditedOnlyWhenItIsAPositiveWholeNumber(string typed, bool ok, string result, int credited)
    {
        using var cheats = new CheatFixture(1);
        var (screen, _) = Implement(cheats);
        var wallet = Wallet.GetWallet(Wallet.CurrencyType.crystals, string.Empty);
        // Taken first so that the check rests on the difference alone, whatever the wallet already
        // holds.
        var before = wallet.amount;
        screen.lblCrystalsAmount!.SetTextWithoutNotify(typed);
        screen.GetCrystals();
        Assert.Equal(result, screen.resultText2!.Value);
        Assert.Equal(before + credited, wallet.amount);
        // Only text that is no number is replaced: "abc" becomes the error text, while "-50" and
        // "0" are refused but stay as typed.
        Assert.Equal(ok ? typed : typed == "abc" ? CheatPanel.ErrorText : typed, screen.lblCrystalsAmount.Value);
    }

    [Fact]
    public void ALevelButtonStoresItsLevelsOwnNameSoAGapInTheNumbersOpensTheRightLevel()
    {
        using var cheats = new CheatFixture(1, 3);
        var (screen, _) = Implement(cheats);
        // With levels 1 and 3 the second button has index 1. A name worked out from that position
        // would be "Level2", so the button has to use the name held in the list.
        Assert.Equal(new[] { "Level1", "Level3" }, screen.Levels);
        Assert.Equal("Level3", screen.LevelButtons[1].GetComponentInChildren<Text>(includeInactive: true)!.Value);
        screen.OpenPanel();
        screen.LevelButtons[1].Press();
        Assert.Equal("Level3", cheats.Run.Host.App.Settings.GetString(CheatCommands.CheatPanelLevelKey));
        Assert.Contains(cheats.Signals, s => s.Action == GameActions.RestarScene);
    }

    [Fact]
    public void InANormalRunTheScreenRemovesItselfAndIgnoresItsSignal()
    {
        using var host = new HeadlessHost();
        var bus = new DataBus();
        var screen = host.Scene.CreateObject("CheatPanel").AddComponent<CheatPanel>();
        var reported = false;
        screen.Implement(bus, ok => reported = ok);
        host.Step();
        Assert.True(reported);
        Assert.True(screen.IsDestroyed);
        // The screen is already destroyed, so this signal must neither fail nor bring one back.
        bus.Signal(GameActions.CheatPanel, new DataBox());
        host.Step();
        Assert.Null(host.Scene.FindFirst<CheatPanel>());
    }
}

/*
 * Clicks the rows of the developer panel's cheat pages and checks what reaches the bus, the
 * wallet, the settings and the loaded level. A test creates a CheatFixture, calls Ready so that
 * the pages build their widgets, opens a section and then clicks a row found by its label. The
 * fixture records the signals in order, which lets a test compare the exact sequence a click
 * sends. Most rows are clicked directly; the notification switch is tapped at its place on the
 * screen.
 */
using Lumora.Engine.Input;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Devtools.Cheats;
using Lumora.Game.Devtools.Widgets;
using Lumora.Game.Economy.Boosters;
using Lumora.Game.Economy.Wallets;
using Lumora.Game.Levels.Goals;
using Lumora.Game.Services.Notifications;
using Lumora.Game.Testing.Autoplay;

namespace Lumora.Game.Tests.Devtools.Cheats;

public sealed class CheatsPanelTests
{
    /// <summary>
    /// Finds a button by the start of its label, because labels such as "HAPPY = " end in a number
    /// that changes. Single makes the test fail when no row or more than one row matches.
    /// </summary>
    private static ButtonWidget Row(CheatFixture cheats, string section, string label) =>
        cheats.Run.RequireMenu.Sections.Single(s => s.Name == section).Widgets.OfType<ButtonWidget>().Single(b => b.Label is { } l && l.StartsWith(label, StringComparison.Ordinal));

    [Fact]
    public void TheWidgetsWaitForTheModulesAndAreBuiltOnce()
    {
        using var cheats = new CheatFixture(1, 2, 3);
        var page = cheats.Run.RequireMenu.Behaviours.OfType<CheatsPanel>().Single();
        Assert.False(page.IsBuilt);
        Assert.Empty(cheats.Run.RequireMenu.Sections.Single(s => s.Name == "Cheats").Widgets);
        cheats.Ready();
        var count = cheats.Run.RequireMenu.Sections.Single(s => s.Name == "Cheats").Widgets.Count;
        // A second ready signal must leave the widget count as it was, or each row would appear
        // twice.
        cheats.Ready();
        Assert.Equal(count, cheats.Run.RequireMenu.Sections.Single(s => s.Name == "Cheats").Widgets.Count);
        // The fixture delivers Level3, Level2, Level1 and then a null entry, so this order shows
        // that the page sorts the levels and skips the null.
        Assert.Equal(new[] { "Level1", "Level2", "Level3" }, page.LevelNames);
    }

    [Theory]
    [InlineData(BoosterType.SpeedBooster, "SPEED booster = ")]
    [InlineData(BoosterType.MusicBooster, "MUSIC booster = ")]
    public void AddingABoosterWithNoStockStoresAndShowsFour(BoosterType type, string prefix)
    {
        using var cheats = new CheatFixture(1);
        var page = cheats.Ready();
        var row = page.BoosterRow(type)!;
        // With nothing stored the row still shows a stock of 3. One click therefore has to store
        // 4, not 1.
        Assert.Equal(prefix + "3", row.Label);
        cheats.Run.OpenOn("Cheats").EndGroup();
        row.Click();
        Assert.Equal(prefix + "4", row.Label);
        Assert.Equal(4, cheats.Run.Host.App.Settings.GetInt(BoosterCharges.CountKey((int)type)));
    }

    [Fact]
    public void ForceWinAndFailMainEndTheLevelOnTheCurrentBus()
    {
        using var cheats = new CheatFixture(1);
        cheats.Ready();
        cheats.Run.OpenOn("Cheats").EndGroup();
        Row(cheats, "Cheats", "Force Win").Click();
        Row(cheats, "Cheats", "Fail Main").Click();
        // The signals stand in click order: index 0 comes from Force Win and index 1 from Fail
        // Main.
        var ends = cheats.Signals.Where(s => s.Action == GameActions.GameOver).Select(s => s.Data!).ToArray();
        Assert.Equal(2, ends.Length);
        Assert.True(ends[0].Get<bool>("ForceWin"));
        Assert.True(ends[0].Get<bool>("AllDone"));
        Assert.False(ends[1].Get<bool>("ForceWin"));
        Assert.False(ends[1].Get<bool>("AllDone"));
    }

    [Fact]
    public void TheWalletButtonsCreditAndShowTheNewBalance()
    {
        using var cheats = new CheatFixture(1);
        cheats.Ready();
        cheats.Run.OpenOn("Cheats").EndGroup();
        // The wallet's balance is read before the click, as the label must show that balance plus
        // 100.
        var before = Wallet.GetWallet(Wallet.CurrencyType.happiness, string.Empty).amount;
        var happy = Row(cheats, "Cheats", "HAPPY = ");
        happy.Click();
        Assert.Equal("HAPPY = " + (before + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), happy.Label);
    }

    [Fact]
    public void FailExtraFailsTheLoadedLevelsWatchGoalsAndEndsTheLevel()
    {
        using var cheats = new CheatFixture(1);
        cheats.Ready();
        var noRed = new NoRedTarget();
        // The happiness goal cannot fail: it is passed over, not a reason to stop.
        var level = new Level { Name = "Level1", levelNumber = 1, additionalTargets = { new HappinessTarget(), null, noRed } };
        // The goal joins the fixture's bus and the level goes to the shared LevelController before
        // the click, since the row acts on the level loaded there. The null among the targets must
        // be passed over as well. The fixture resets the controller on Dispose, which keeps this
        // level out of later tests.
        noRed.Initialize(cheats.Bus);
        LevelController.Instance.Initialize(60f, level, 1, cheats.Bus);
        cheats.Run.OpenOn("Cheats").EndGroup();
        Row(cheats, "Cheats", "Fail Extra").Click();
        Assert.False(noRed.IsAccomplished());
        Assert.Single(cheats.Signals, s => s.Action == GameActions.GameOver);
    }

    /// <summary>
    /// A notification service that exposes its number of subscribers, so that the test can see how
    /// often the panel listens to it.
    /// </summary>
    private sealed class Notifications : INotificationService
    {
        public bool IsLogging { get; set; } = true;

        public event Action<bool>? StateChanged;

        public bool CurrentState => false;

        /// <summary>
        /// An event without subscribers is null, hence the fallback to 0.
        /// </summary>
        public int Listeners => StateChanged?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void TheNotificationSwitchShowsAndSetsTheServicesLogging()
    {
        using var cheats = new CheatFixture(1);
        var service = new Notifications();
        // Bound before Ready, so the service is already on the bus when the widgets are built.
        cheats.Bus.Bind<INotificationService>(service);
        cheats.Run.Host.Step(3);
        cheats.Ready();
        var row = cheats.Run.RequireMenu.Sections.Single(s => s.Name == "Indicators").Widgets.OfType<TumblerWidget>()
            .Single(w => w.Label == "[Notification] service logging ON/OFF");
        Assert.True(row.Value);
        cheats.Run.OpenOn("Indicators").EndGroup();
        cheats.Run.Host.Step();
        // The switch is tapped where it is drawn, through the panel's raycast, as the developer does.
        void TapSwitch()
        {
            // Null means that nothing lies over the button, so the tap below can reach it.
            Assert.Null(ScreenTaps.Covered(cheats.Scene, row.button!));
            new InputInjector(cheats.Run.Host).Tap(ScreenTaps.Centre(RectTransform.Of(row.button!.SceneObject)));
        }
        TapSwitch();
        Assert.False(service.IsLogging);
        TapSwitch();
        Assert.True(service.IsLogging);
        // Building the page and switching twice must leave one subscription, not one for each tap.
        Assert.Equal(1, service.Listeners);
    }

    /// <summary>
    /// A workshop with one pending order, placed in the scene as a component so that the delivery
    /// command can find it there.
    /// </summary>
    private sealed class Journal : Component, IWorkshopDelivery
    {
        public List<string> pending = new() { "Oven" };
        public List<string> delivered = new();

        public int InstantDelivery()
        {
            // The count and the copy are both taken before the list is cleared; afterwards they
            // would be empty.
            var n = pending.Count;
            delivered.AddRange(pending);
            pending.Clear();
            return n;
        }
    }

    [Fact]
    public void InstantDeliveryDeliversAPendingWorkshopOrderAndAnswersNoWorkshopWithoutOne()
    {
        using var cheats = new CheatFixture(1);
        cheats.Ready();
        // Without a workshop in the scene the answer is null, which keeps it apart from a workshop
        // that delivered 0 orders.
        Assert.Null(CheatCommands.InstantDelivery(cheats.Scene));
        var journal = cheats.Scene.CreateObject("Journal").AddComponent<Journal>();
        cheats.Run.OpenOn("Cheats").EndGroup();
        Row(cheats, "Cheats", "Instant Delivery").Click();
        Assert.Empty(journal.pending);
        Assert.Equal(new[] { "Oven" }, journal.delivered);
    }

    [Fact]
    public void AChosenLevelIsStoredAsItsNameAndTheSceneRestarts()
    {
        using var cheats = new CheatFixture(1, 2, 3);
        var page = cheats.Ready();
        var menu = cheats.Run.OpenOn("Map");
        menu.EndGroup();
        var map = menu.Sections.Single(s => s.Name == "Map").Widgets;
        var houses = map.OfType<DropdownWidget>().Single(d => d.Label == "Houses");
        var levels = map.OfType<DropdownWidget>().Single(d => d.Label == "Levels");
        // The dropdown counts from 0 and houses from 1, so index 0 is the fixture's current house
        // 1.
        Assert.Equal(0, houses.SelectedIndex);
        Assert.Equal(3, levels.dropdown!.Options.Count);
        levels.SelectedIndex = 1;
        // Drops what was recorded so far, including the ready signal, because the sequence below
        // is compared as a whole.
        cheats.Signals.Clear();
        map.OfType<ButtonWidget>().Single(b => b.Caption == "Load level").Click();

        var settings = cheats.Run.Host.App.Settings;
        Assert.Equal("Level2", settings.GetString(CheatCommands.CheatPanelLevelKey));
        // The store-progress switch starts on: the chosen level also becomes the house's next one.
        Assert.Equal(1, settings.GetInt("CurrentLevel_1"));
        // The order matters here: the running level is finished with its Exit flag set before the
        // scene restarts.
        Assert.Equal(new[] { GameActions.Finish, GameActions.RestarScene }, cheats.Signals.Select(s => s.Action));
        Assert.True(cheats.Signals[0].Data!.Get<bool>("Exit"));
        Assert.False(menu.IsOpen);

        // Index 1 is the second house and is stored as house number 2.
        page.OnHouseChanged(1);
        Assert.Equal(2, settings.GetInt(CheatCommands.CheatPanelHouseKey));
    }
}

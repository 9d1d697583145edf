/*
 * Checks the row of booster slots a player picks from: what each slot shows, what a tap on it
 * does, and when a choice is sent or taken back. Each test starts the service with Implement,
 * builds the row with Row, then calls the row directly or signals the bus as the panels would. The
 * row and the service meet through the bus and the stored settings, so the tests read both the
 * row's selection and the marks and charges on disk keys. A choice writes a restore mark at once
 * but costs no charge until the level starts.
 */
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.ActionPermissions;
using Lumora.Game.Core.Bus;
using Lumora.Game.Economy.Boosters;

namespace Lumora.Game.Tests.Economy.Boosters;

public class GainControlTests
{
    /// <summary>
    /// Builds three slots to match the fixture's three default boosters. The slots must be in the
    /// list before Init, and the service should already be implemented, because tests read what the
    /// slots show right after this returns.
    /// </summary>
    private static GainControl Row(BoostersFixture f)
    {
        var scene = f.Economy.Host.Scene;
        var row = scene.CreateObject("Boosters");
        var control = row.AddComponent<GainControl>();
        for (var i = 0; i < 3; i++)
        {
            var slot = scene.CreateObject("Booster" + i, row);
            control.boosters.Add(new GainControl.BoosterSettings
            {
                btnUse = scene.CreateObject("Use", slot).AddComponent<Button>(),
                btnAdd = scene.CreateObject("Add", slot),
                iconOk = scene.CreateObject("Ok", slot),
                lblAmount = scene.CreateObject("Amount", slot).AddComponent<Text>(),
                unavailable = scene.CreateObject("Lock", slot),
            });
        }
        control.Init(f.Bus);
        return control;
    }

    private static void ClosePanel(BoostersFixture f, string panel) => f.Bus.Signal(GameActions.PanelClosed, new DataBox("Panel", panel));

    private static IEnumerable<int> Used(BoostersFixture f) => f.Signals.Where(s => s.action == GameActions.BoosterUsed).Select(s => s.data!.Get<int>("Booster"));

    [Fact]
    public void ClosingTheStartPanelBeforeTheFirstLevelTakesTheChoiceBack()
    {
        using var f = new BoostersFixture();
        f.Implement();
        var row = Row(f);
        row.SelectGain(2);
        row.SelectGain(0);
        // The mark is stored as soon as a booster is chosen, before any level starts.
        Assert.Equal(1, f.Mark(2));

        ClosePanel(f, "StartGame");

        Assert.Empty(row.SelectedBoosters);
        Assert.Equal(0, f.Mark(0));
        Assert.Equal(0, f.Mark(2));
        Assert.False(row.boosters[2].iconOk!.ActiveSelf);
        // The charge was never spent, so taking the choice back leaves the count at 3 and only the
        // mark has to go.
        Assert.Equal(3, f.Charges(2));
        row.SelectGain(1);
        Assert.Equal(new[] { 1 }, row.SelectedBoosters);
    }

    [Fact]
    public void StartingSendsTheChoiceInOrderAndTheStartClearsTheMarks()
    {
        using var f = new BoostersFixture();
        f.Implement();
        var row = Row(f);
        row.SelectGain(2);
        row.SelectGain(0);
        row.SelectGain(1);
        // A second tap on the same slot undoes the first, so booster 1 drops out and the choice
        // stays 2, 0.
        row.SelectGain(1);

        f.Signal(GameActions.BtnStartPressed);
        // The start button came first, so closing the panel now does not take the choice back as
        // it does when the player merely leaves.
        ClosePanel(f, "StartGame");
        Assert.Equal(new[] { 2, 0 }, Used(f));
        f.Signal(GameActions.GameStarted);

        Assert.Equal(new[] { 2, 0 }, f.Applied);
        Assert.Equal(0, f.Mark(2));
        // Boosters 0 and 2 each go from 3 to 2, while the deselected booster 1 keeps its 3.
        Assert.Equal(new[] { 2, 3, 2 }, new[] { f.Charges(0), f.Charges(1), f.Charges(2) });
    }

    [Fact]
    public void AfterALevelHasStartedClosingTheStartPanelKeepsTheChoice()
    {
        using var f = new BoostersFixture();
        f.Implement();
        var row = Row(f);
        // Once a level has started, closing the start panel no longer cancels a choice; compare
        // the first test, where no level had started.
        f.Signal(GameActions.GameStarted);
        row.SelectGain(1);
        ClosePanel(f, "StartGame");
        Assert.Equal(new[] { 1 }, row.SelectedBoosters);
        ClosePanel(f, "Pause");
        Assert.Equal(0, f.Mark(1));
    }

    // charges, available (level), shown count, count visible, plus visible, lock visible
    [Theory]
    [InlineData(150, 10, "99", true, false, false)]
    [InlineData(7, 10, "7", true, false, false)]
    [InlineData(0, 10, "0", false, true, false)]
    [InlineData(-3, 10, "0", false, true, false)]
    [InlineData(2, 5, "2", true, false, true)]
    public void ASlotShowsItsChargesAndItsLock(int charges, int level, string shown, bool count, bool plus, bool locked)
    {
        using var f = new BoostersFixture();
        // Stored before the row is built, since the slots are read without a further refresh. A
        // count of 150 is shown as 99 and -3 as 0.
        f.SetCharges(2, charges);
        f.Implement(1, level);
        var slot = Row(f).boosters[2];

        Assert.Equal(shown, slot.lblAmount!.Value);
        Assert.Equal(count, slot.lblAmount.SceneObject.ActiveSelf);
        Assert.Equal(plus, slot.btnAdd!.ActiveSelf);
        Assert.Equal(locked, slot.unavailable!.ActiveSelf);
        // The use button gives way only to the lock. With no charges it stays active beside the
        // plus, and choosing such a booster leads to the shop.
        Assert.Equal(!locked, slot.btnUse!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnEmptyBoosterOpensTheShopOnIt()
    {
        using var f = new BoostersFixture();
        f.SetCharges(1, 0);
        f.Implement();
        var row = Row(f);
        row.SelectGain(1);
        Assert.Empty(row.SelectedBoosters);
        // Exactly one shop request goes out, carrying the booster's number so the shop can open on
        // it.
        var shop = Assert.Single(f.Signals, s => s.action == GameActions.BtnShopPressed);
        Assert.Equal(1, shop.data!.Get<int>("numberBooster"));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void OnlyAnOpenBoosterCanBeChosen(int level, bool chosen)
    {
        // Every fixture booster opens on level 6, so 5 and 6 are the two sides of the limit; a
        // refused choice sends no BoosterSelected either.
        using var f = new BoostersFixture();
        f.Implement(1, level);
        var row = Row(f);
        row.SelectGain(0);
        Assert.Equal(chosen, row.SelectedBoosters.Contains(0));
        Assert.Equal(chosen, f.Signals.Any(s => s.action == GameActions.BoosterSelected));
    }

    [Fact]
    public void ATutorialThatForbidsBoostersLeavesTheToggleAlone()
    {
        using var f = new BoostersFixture();
        f.Implement();
        var row = Row(f);
        // Permissions are shared by the whole process; the economy fixture clears them when built
        // and disposed, so this ban does not reach other tests.
        Permissions.AddForbider("UseBooster", new AllowanceChecker(null, false));
        row.SelectGain(0);
        Assert.Empty(row.SelectedBoosters);
    }

    [Fact]
    public void ABoosterInUseShowsItsTickAndCannotBeChosenAgain()
    {
        using var f = new BoostersFixture();
        f.Implement();
        var row = Row(f);
        f.Signal(GameActions.GameStarted);
        f.Use(0);
        // The use went to the service over the bus, so the row is redrawn by hand before its tick
        // and button are read.
        row.Refresh();
        Assert.True(row.boosters[0].iconOk!.ActiveSelf);
        Assert.False(row.boosters[0].btnUse!.Interactable);
        row.SelectGain(0);
        Assert.Empty(row.SelectedBoosters);
    }

    [Fact]
    public void ClearingTheChoiceDropsItAndItsMarks()
    {
        using var f = new BoostersFixture();
        f.Implement();
        var row = Row(f);
        row.SelectGain(0);
        row.ClearSelectedBoosters();
        Assert.Empty(row.SelectedBoosters);
        Assert.Equal(0, f.Mark(0));
        // Sending after a clear must put nothing on the bus, which shows the selection itself is
        // gone and not just its marks.
        row.UseSelectedBoosters();
        Assert.Empty(Used(f));
    }
}

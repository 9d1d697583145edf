/*
 * Checks which dining furniture a level shows and how upgrades reach the table's pictures and
 * seats. Table builds the furniture with three seats, and Upgrade builds an upgrade aimed at it,
 * which the tests send through the UpgradesSystem singleton. Picture parameters repaint the
 * renderers, while WaitTime is written to the parameter lists of the seats and from there reaches
 * a food need. Because the singleton keeps its upgrades, it is cleared both before and after each
 * test.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.Modifiers;
using Lumora.Game.Core.ParameterLists;
using Lumora.Game.Needs;
using Lumora.Game.Needs.HouseObjects;
using Lumora.Game.Tests.Characters;

namespace Lumora.Game.Tests.Needs.HouseObjects;

public sealed class DiningTableTests : IDisposable
{
    /// <summary>
    /// Shared by all sprites here, since the tests compare sprites by reference or name and not by
    /// their pixels.
    /// </summary>
    private static readonly Texture texture = new("table", 4, 4);
    private readonly CharacterFixture f = new();

    public DiningTableTests() => UpgradesSystem.Instance.Clear();

    public void Dispose()
    {
        UpgradesSystem.Instance.Clear();
        f.Dispose();
    }

    private Scene Scene => f.Nav.Scene;

    /// <summary>
    /// The sprite takes the object's name, so a picture that no upgrade touched can be recognised,
    /// as with "Chair2".
    /// </summary>
    private SpriteRenderer Renderer(string name, SceneObject parent, bool active)
    {
        var renderer = Scene.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, texture);
        renderer.SceneObject.SetActive(active);
        return renderer;
    }

    // Two seats with a parameter list (as in the house) and one without.
    private DiningTable Table(bool newChairsShown = true)
    {
        var root = Scene.CreateObject("DiningTable");
        var table = root.AddComponent<DiningTable>();
        // The level rows below straddle this value: 6 still has the old chairs, and 7 no longer
        // does.
        table.useFromLevel = 7;
        table.table = Renderer("Table", root, true);
        table.chair1 = Renderer("Chair1", root, newChairsShown);
        table.chair2 = Renderer("Chair2", root, newChairsShown);
        table.vase = Renderer("Vase", root, newChairsShown);
        table.oldChairs = Renderer("OldChairs", root, true);
        foreach (var name in new[] { "Seat1", "Seat2" })
        {
            var seat = f.Place(name, 1f, "HusbandFood");
            seat.SceneObject.AddComponent<Parameters>().SetParameter(Parameter.WaitTime, 30f);
            table.sitPoints.Add(seat);
        }
        table.sitPoints.Add(f.Place("Bench", 2f, "HusbandFood"));
        // Lets the table start before a test applies an upgrade or calls Init.
        f.Step();
        return table;
    }

    /// <summary>
    /// Picks the SetParameter overload by the value's runtime type. Anything that is neither a
    /// sprite nor a bool is unboxed as a float, which needs an exact match: 45f works, but a plain
    /// 45 is a boxed int and throws InvalidCastException.
    /// </summary>
    private static Upgrade Upgrade(params (Parameter key, object value)[] values)
    {
        var upgrade = new SceneObject("TableUpgrade").AddComponent<Upgrade>();
        upgrade.target = DiningTable.UpgradeName;
        foreach (var (key, value) in values)
            if (value is Sprite sprite) upgrade.SetParameter(key, sprite);
            else if (value is bool b) upgrade.SetParameter(key, b);
            else upgrade.SetParameter(key, (float)value);
        return upgrade;
    }

    private static bool Shown(SpriteRenderer? renderer) => renderer!.SceneObject.ActiveSelf;

    [Theory]
    // level, new chairs in the house data, old chairs shown, new chairs and vase shown
    [InlineData(1, true, true, false)]
    [InlineData(6, true, true, false)]
    [InlineData(7, true, false, true)]
    [InlineData(12, true, false, true)]
    [InlineData(7, false, false, false)]
    public void TheLevelShowsTheOldChairsBeforeTheNewOnesAndLeavesTheNewOnesAsTheHouseHasThem(int level, bool newInData, bool oldShown, bool newShown)
    {
        var table = Table(newInData);

        table.Init(level, null!);

        Assert.Equal(oldShown, Shown(table.oldChairs));
        Assert.Equal(newShown, Shown(table.chair1));
        Assert.Equal(newShown, Shown(table.chair2));
        Assert.Equal(newShown, Shown(table.vase));
        // The table itself is never hidden by the level.
        Assert.True(table.SceneObject.ActiveSelf);
        Assert.True(Shown(table.table));
    }

    [Fact]
    public void TheFirstAppearanceBringsTheNewChairsAndTheVaseAndTakesTheOldChairsAway()
    {
        var table = Table();
        // Level 3 lies below the limit of 7, so the old chairs are showing and the appearance has
        // something to replace.
        table.Init(3, null!);

        table.FirstAppearance();
        f.Step();

        Assert.False(Shown(table.oldChairs));
        Assert.True(Shown(table.chair1) && Shown(table.chair2) && Shown(table.vase));
    }

    [Fact]
    public void TheWaitTimeUpgradeReachesTheNeedOfEverySeatWithAParameterList()
    {
        var table = Table();
        UpgradesSystem.Instance.ApplyUpgrade(Upgrade((Parameter.WaitTime, 45f)));
        var husband = f.Character("Husband", 1f);
        var template = f.Template<FoodNeed>("HusbandDinner");
        template.settings.character = "Husband";
        // Three durations compete: 20 in the template, 30 on the seat at first and 45 from the
        // upgrade. Only if the upgrade rewrote the seat's list and the need read that list is the
        // result 45.
        template.settings.duration = 20f;

        foreach (var seat in table.sitPoints.Take(2))
        {
            var need = (FoodNeed)template.Init(husband.SceneObject);
            need.ApplyTargetPointParameters(seat.GetComponent<Parameters>());
            Assert.Equal(45f, need.NeedDuration);
        }
        // The seat without a list is skipped, not given one.
        Assert.Null(table.sitPoints[2].GetComponent<Parameters>());
    }

    [Fact]
    public void AnUpgradeWithoutWaitTimeChangesOnlyThePicturesAndAResetPaintsThemAgain()
    {
        var table = Table();
        var top = new Sprite("oak", texture);
        var chair = new Sprite("oakChair", texture);
        var flowers = new Sprite("roses", texture);
        UpgradesSystem.Instance.ApplyUpgrade(Upgrade((Parameter.Image, top), (Parameter.Image1, chair), (Parameter.Icon, flowers)));

        Assert.Same(top, table.table!.Sprite);
        Assert.Same(chair, table.chair1!.Sprite);
        // No Image2: the second chair keeps its picture.
        Assert.Equal("Chair2", table.chair2!.Sprite!.Name);
        Assert.Same(flowers, table.vase!.Sprite);
        // The seats keep their original 30, so an upgrade without a wait time does not reset it to
        // zero or to a default.
        Assert.All(table.sitPoints.Take(2), seat => Assert.Equal(30f, seat.GetComponent<Parameters>()!.GetParameterValue(Parameter.WaitTime, 0f)));

        table.table.Sprite = new Sprite("scratched", texture);
        // Reset overwrites the scratched sprite with the upgrade's picture, not with the one the
        // table was built with.
        table.Reset();
        Assert.Same(top, table.table.Sprite);
    }

    [Fact]
    public void OtherUpgradesLeaveTheTableAlone()
    {
        var table = Table();
        var upgrade = Upgrade((Parameter.WaitTime, 99f), (Parameter.Image, new Sprite("x", texture)));
        // Retargeted before it is applied, so the table sees an upgrade whose parameters it would
        // understand but whose target is not its own.
        upgrade.target = "Oven";

        UpgradesSystem.Instance.ApplyUpgrade(upgrade);

        Assert.Equal("Table", table.table!.Sprite!.Name);
        Assert.Equal(30f, table.sitPoints[0].GetComponent<Parameters>()!.GetParameterValue(Parameter.WaitTime, 0f));
    }
}

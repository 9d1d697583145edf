/*
 * Tests the booster button's clicks, visibility, charge count and fading, and the simpler
 * component that shows an object from a given level. Button assembles the control from its images,
 * label and clickable part, as no prefab is loaded. Charges live in the fixture's settings under a
 * key per booster type, so a test seeds them there and then reads the result from the button's
 * parts.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Economy.Boosters;

namespace Lumora.Game.Tests.Economy.Boosters;

public class BoosterButtonTests
{
    /// <summary>
    /// The default type, the lamp booster, has to match the key number 3 that several tests seed;
    /// otherwise the button would not see those charges. The threshold of level 7 is what the
    /// visibility test relies on.
    /// </summary>
    private static BoosterButton Button(EconomyFixture f, int type = (int)BoosterType.LampBooster)
    {
        var scene = f.Host.Scene;
        var root = scene.CreateObject("Booster");
        var button = root.AddComponent<BoosterButton>();
        button.boosterType = type;
        button.appearOnLevel = 7;
        button.backIcon = scene.CreateObject("Back", root).AddComponent<Image>();
        button.icon = scene.CreateObject("Icon", root).AddComponent<Image>();
        button.knob = scene.CreateObject("Knob", root).AddComponent<Image>();
        button.btnAdd = scene.CreateObject("Add", root).AddComponent<Image>();
        button.lblAmount = scene.CreateObject("Amount", root).AddComponent<Text>();
        button.btnUse = root.AddComponent<Button>();
        button.btnUse.TargetGraphic = button.backIcon;
        return button;
    }

    // enabled, charges, reported
    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(false, 2, false)]
    [InlineData(false, 0, true)]
    public void ADisabledButtonWithChargesIgnoresClicks(bool enabled, int charges, bool reported)
    {
        using var f = new EconomyFixture();
        f.Settings.SetInt(BoosterCharges.CountKey(3), charges);
        var button = Button(f);
        var clicks = new List<int>();
        button.onUse += clicks.Add;
        button.SetEnabled(enabled);

        // A disabled button swallows the click while it has charges. With none left it reports the
        // click even when disabled, so the empty state can still be acted on.
        button.Click(1);

        Assert.Equal(reported ? new[] { 1 } : Array.Empty<int>(), clicks);
    }

    /// <summary>
    /// In house 1 the level is compared with the threshold 7, which itself counts as reached. In
    /// house 2 the button shows even at level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 6, false)]
    [InlineData(1, 7, true)]
    [InlineData(2, 1, true)]
    public void TheButtonShowsFromItsLevelInTheFirstHouseAndAlwaysLater(int house, int level, bool shown)
    {
        using var f = new EconomyFixture();
        var button = Button(f);
        button.ApplyLevelNumber(level, house);
        Assert.Equal(shown, button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The limit of 99 applies to the text: 150 charges read as 99. At zero the label still holds
    /// 0, but its object is hidden and the plus is shown in its place.
    /// </summary>
    [Theory]
    [InlineData(150, "99", false)]
    [InlineData(1, "1", false)]
    [InlineData(0, "0", true)]
    public void TheCountIsShownUpTo99AndGivesWayToThePlusAtZero(int charges, string shown, bool plus)
    {
        using var f = new EconomyFixture();
        f.Settings.SetInt(BoosterCharges.CountKey(3), charges);
        var button = Button(f);
        button.Refresh();
        Assert.Equal(shown, button.lblAmount!.Value);
        Assert.Equal(!plus, button.lblAmount.SceneObject.ActiveSelf);
        Assert.Equal(plus, button.btnAdd!.SceneObject.ActiveSelf);
    }

    // type, charges before, charges after a use
    [Theory]
    [InlineData((int)BoosterType.LampBooster, 2, 1)]
    [InlineData((int)BoosterType.MusicBooster, 0, 0)]
    [InlineData((int)BoosterType.TimeBooster, 2, 2)]
    public void AUseTakesTheButtonsOwnChargeOnly(int type, int before, int after)
    {
        using var f = new EconomyFixture();
        f.Settings.SetInt(BoosterCharges.CountKey(type), before);
        var button = Button(f, type);
        // A lamp use goes from 2 to 1, and a music booster at 0 stays there instead of going
        // negative. A time booster's use leaves its 2 charges alone, so this call does not pay for
        // it.
        button.Used();
        Assert.Equal(after, button.amount);
    }

    [Fact]
    public void GreyingOutFadesTheButtonButKeepsThePlusOfAnEmptyOneBright()
    {
        using var f = new EconomyFixture();
        f.Settings.SetInt(BoosterCharges.CountKey(3), 0);
        var button = Button(f);
        button.SetEnabled(false);
        // Fading halves the alpha of the icon and its background. The plus and the knob keep full
        // alpha, and enabling the button again restores plain white.
        Assert.Equal(0.5f, button.icon!.Color.A, 3);
        Assert.Equal(0.5f, button.backIcon!.Color.A, 3);
        Assert.Equal(1f, button.btnAdd!.Color.A, 3);
        Assert.Equal(1f, button.knob!.Color.A, 3);
        button.SetEnabled(true);
        Assert.Equal(Color.White, button.icon.Color);
    }

    /// <summary>
    /// The level given is included: 18 hides the object and 19 shows it. Unlike the booster button,
    /// this component is not told the house.
    /// </summary>
    [Theory]
    [InlineData(18, false)]
    [InlineData(19, true)]
    public void AnObjectAppearsFromItsLevel(int level, bool shown)
    {
        using var f = new EconomyFixture();
        var appear = f.Host.Scene.CreateObject("Lamp").AddComponent<AppearOnLevel>();
        appear.appearOnLevel = 19;
        appear.ApplyLevelNumber(level);
        Assert.Equal(shown, appear.SceneObject.ActiveSelf);
    }
}

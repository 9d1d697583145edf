/*
 * Checks the tooltip service from template lookup through placement to the sizing of the shown
 * box. A test fills the shared settings through Settings(), asks for a box at Target() and
 * inspects the box returned, or the log when something is refused. Template() builds the box, and
 * its default settings are the source of many expected numbers. Where a position is checked,
 * SetParent has to come before ShowTooltip, because coordinates are those of the parent.
 */
using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Library.Containers;
using Lumora.Game.Presentation.Tooltips.Library;
using LibraryTooltip = Lumora.Game.Presentation.Tooltips.Library.Tooltip;
using TooltipService = Lumora.Game.Presentation.Tooltips.Library.Tooltips;

namespace Lumora.Game.Tests.Presentation.Tooltips;

public class TooltipServiceTests
{
    /// <summary>A box template with a text and a 20-high tip whose pivot is at its bottom.</summary>
    private static SceneObject Template(string name)
    {
        // Built outside any scene, since it only serves as a pattern; the tests inspect the box
        // that ShowTooltip returns.
        var box = new SceneObject(name);
        var rt = box.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300, 100);
        var text = new SceneObject("Text");
        text.AddComponent<RectTransform>();
        var label = text.AddComponent<Text>();
        text.SetParent(box);
        var tip = new SceneObject("Tip");
        var tipRect = tip.AddComponent<RectTransform>();
        tipRect.SizeDelta = new Vector2(20, 20);
        // A pivot at the base makes the tip's length count as 0, so placement tests see the target
        // offset alone.
        tipRect.Pivot = new Vector2(0.5f, 0);
        tip.SetParent(box);
        var tooltip = box.AddComponent<LibraryTooltip>();
        tooltip.textObject = label;
        tooltip.tip = tipRect;
        // The values differ from the box's own so that a test can see them applied: the size
        // becomes 320 by 90 instead of 300 by 100. The 10 is the distance from the target and the
        // 99 the screen offset.
        tooltip.defaultSettings = new Settings(AutoSizeSettings.None, 30.7f, new Vector2(320, 90), new Vector2(0.5f, 0), 10, 99);
        return box;
    }

    /// <summary>
    /// Clearing the list leaves only the templates given here. A null template is allowed and
    /// stands for an id that is listed without a box.
    /// </summary>
    private static TooltipsSettings Settings(params (string Id, SceneObject? Template)[] templates)
    {
        // The settings asset is kept for the program's life, with its cache; each test starts from a fresh one.
        TooltipsSettings.ResetInstance();
        var settings = TooltipsSettings.Instance;
        settings.templates.Clear();
        foreach (var (id, template) in templates) settings.templates.Add(new SerializablePair<string, SceneObject?>(id, template));
        return settings;
    }

    /// <summary>
    /// The rectangle spans 600 to 680 by 300 to 340 on a 1280 by 720 canvas, so its centre is (640,
    /// 320), 40 below the middle of the screen.
    /// </summary>
    private static RectTransform Target(ScreenFixture screen) => screen.Element("Target", 600, 300, 80, 40);

    [Fact]
    public void TheServiceCreatesItselfAtStartAndPlacesBoxesUnderItsContainer()
    {
        using var screen = new ScreenFixture();
        // One frame is enough for the service to exist, though nothing here has added it to the
        // scene.
        screen.Host.Step();
        Assert.NotNull(TooltipService.Instance);
        Assert.Same(screen.Scene, TooltipService.Instance!.Scene);

        // Filled after the service has started, so the templates must be looked up when a box is
        // shown, not at startup.
        Settings(("default", Template("Box")));
        var container = screen.Element("Tooltips", 0, 0, 1280, 720);
        container.AnchorMin = container.AnchorMax = Vector2.Zero;
        screen.Scene.CreateObject("Handler").AddComponent<TooltipHandler>();
        TooltipService.SetParent(container);

        var box = TooltipService.ShowTooltip("Hello", Target(screen), Orientation.Above);

        Assert.NotNull(box);
        Assert.Same(container.SceneObject, box!.SceneObject.Parent);
        Assert.Equal("Hello", box.textObject!.Value);
        Assert.Equal(new Vector2(0.5f, 0), box.rectTransform!.Pivot);
        // The font size of 30.7 loses its fraction; rounding would give 31.
        Assert.Equal(30, box.textObject.FontSize);
        Assert.Equal(new Vector2(320, 90), box.rectTransform.Rect.Size);
        Assert.Equal(99f, box.settings.screenOffset);
    }

    /// <summary>
    /// The box grows away from its pivot, so a pivot on the left edge (0, 0.5) belongs to a box on
    /// the target's right: it moves along +x and its tip turns by -90 to point back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, 0f, -90f)]
    [InlineData(1f, 0.5f, -1f, 0f, -270f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0f, -1f, -180f)]
    public void ABoxStandsOffItsTargetOnThePivotsSideAndItsTipPointsBack(float px, float py, float dx, float dy, float angle)
    {
        using var screen = new ScreenFixture();
        Settings(("default", Template("Box")));
        var target = Target(screen);
        screen.Host.Step();
        TooltipService.SetParent(screen.Canvas.RectTransform);

        var box = TooltipService.ShowTooltip("Hint", target, new Vector2(px, py))!;

        // The canvas's space is the parent's; the target's centre there is (640, 320) from the canvas's lower left.
        var centre = new Vector2(640, 320) - new Vector2(640, 360);
        // The target offset alone: this tip's pivot is at its base, so it adds no length.
        const float standOff = 10;
        Assert.Equal(0f, box.tipLength);
        // Worked for the first row: the centre is (0, -40), and (1, 0) * 10 takes the box to (10,
        // -40). The distance runs from the target's centre, so the target's size plays no part.
        Assert.Equal(centre + new Vector2(dx, dy) * standOff, box.rectTransform!.AnchoredPosition);
        Assert.Equal(angle, box.tip!.Transform.LocalRotation);
        // The tip is anchored at the box's own pivot, which puts it on the edge nearest the
        // target.
        Assert.Equal(new Vector2(px, py), box.tip.AnchorMin);
    }

    [Fact]
    public void ATipAddsItsLengthToTheStandOff()
    {
        using var screen = new ScreenFixture();
        var template = Template("Box");
        // Changed before the settings are filled and the box is shown. With the pivot halfway up a
        // tip 20 high, 20 * 0.5 = 10 counts as its length.
        template.Find("Tip")!.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Settings(("default", template));
        screen.Host.Step();
        TooltipService.SetParent(screen.Canvas.RectTransform);
        var box = TooltipService.ShowTooltip("Hint", Target(screen), Orientation.Above)!;

        Assert.Equal(10f, box.tipLength);
        // The target's centre lies at -40; the offset of 10 and the tip's 10 together raise the
        // box to -20.
        Assert.Equal(-40f + 20, box.rectTransform!.AnchoredPosition.Y);
    }

    /// <summary>
    /// A corner touches two edges and names no single side. The call still returns a box, which
    /// uses the pivot (0.5, 0) from the template's default settings.
    /// </summary>
    [Fact]
    public void ACornerPivotIsRefusedWithAnError()
    {
        using var screen = new ScreenFixture();
        Settings(("default", Template("Box")));
        using var log = new LogCapture();

        var box = TooltipService.ShowTooltip("Hint", Target(screen), new Vector2(0, 0))!;

        Assert.Contains("Wrong pivot $(0.00, 0.00)!", log.Messages(LogLevel.Error));
        Assert.Equal(new Vector2(0.5f, 0), box.pivot);
    }

    /// <summary>
    /// An id that is not listed and an id listed with a null template are treated alike: the lookup
    /// answers false and the default is shown.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    public void AnIdWithoutAUsableTemplateFallsBackToTheDefault(string id)
    {
        using var screen = new ScreenFixture();
        var settings = Settings(("empty", null), ("default", Template("DefaultBox")));
        Assert.False(settings.TryGetTemplate(id, out _));

        var box = TooltipService.ShowTooltip("Hint", Target(screen), Orientation.Below, id);
        // The default has a name of its own, so the name shows which template was used. The
        // created box must carry that name unchanged.
        Assert.Equal("DefaultBox", box!.SceneObject.Name);
    }

    [Fact]
    public void WithoutATargetOrAnyTemplateNothingIsShownAndTheReasonIsLogged()
    {
        using var screen = new ScreenFixture();
        // With the default itself null there is nothing to fall back on, so asking for "shop" has
        // to end in null and an error that names the id.
        Settings(("default", null));
        using var log = new LogCapture();

        // No template is usable here either, but only the missing target is to blame in the
        // expected message, so the two refusals can be told apart.
        Assert.Null(TooltipService.ShowTooltip("Hint", null, Orientation.Above));
        Assert.Null(TooltipService.ShowTooltip("Hint", Target(screen), Orientation.Above, "shop"));

        var errors = log.Messages(LogLevel.Error);
        Assert.Contains("You didn't set target for tooltip!", errors);
        Assert.Contains("You don't have neither templates \"shop\" or default. Do it in <b>TooltipsSettings</b> at <i>Resources/TooltipsSettings</i>", errors);
    }

    [Fact]
    public void ATemplateWithoutATipWarnsAndTurnsTheTipOff()
    {
        using var screen = new ScreenFixture();
        var template = Template("Box");
        // Only the reference is cleared; the "Tip" child stays in the template. The box is still
        // shown, with its tip switched off and a warning in place of an error.
        template.GetComponent<LibraryTooltip>()!.tip = null;
        Settings(("default", template));
        using var log = new LogCapture();

        var box = TooltipService.ShowTooltip("Hint", Target(screen), Orientation.Left)!;

        Assert.False(box.useTip);
        Assert.Contains("Tooltip doesn't have tip. \"UseTip\" set to false.", log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// One coordinate must be 0 or 1 and the other strictly between them; it need not be the
    /// middle, as 0.85 shows. Corners and the centre answer false, and the out value is then Above.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true, Orientation.Right)]
    [InlineData(1f, 0.5f, true, Orientation.Left)]
    [InlineData(0.5f, 0f, true, Orientation.Above)]
    [InlineData(0.5f, 1f, true, Orientation.Below)]
    [InlineData(0.85f, 1f, true, Orientation.Below)]
    [InlineData(0f, 0f, false, Orientation.Above)]
    [InlineData(1f, 1f, false, Orientation.Above)]
    [InlineData(0.5f, 0.5f, false, Orientation.Above)]
    public void PivotsOnAnEdgeButNotACornerNameASide(float x, float y, bool valid, Orientation side)
    {
        Assert.Equal(valid, TooltipService.IsPivotValid(new Vector2(x, y)));
        Assert.Equal(valid, TooltipService.TryPivotToOrientation(new Vector2(x, y), out var orientation));
        Assert.Equal(side, orientation);
    }

    /// <summary>
    /// The reverse of the mapping above, giving the middle of the matching edge. A number cast to
    /// the enum that matches none of the four sides gets the pivot of Above.
    /// </summary>
    [Theory]
    [InlineData(Orientation.Above, 0.5f, 0f)]
    [InlineData(Orientation.Below, 0.5f, 1f)]
    [InlineData(Orientation.Left, 1f, 0.5f)]
    [InlineData(Orientation.Right, 0f, 0.5f)]
    [InlineData((Orientation)7, 0.5f, 0f)]
    public void EachSideHasItsPivot(Orientation orientation, float x, float y) =>
        Assert.Equal(new Vector2(x, y), TooltipService.OrientationToPivot(orientation));

    [Fact]
    public void SizeModesSetTheBoxTheFittersAndTheFont()
    {
        using var screen = new ScreenFixture();
        var template = Template("Box");
        // The fitters and the layout group go onto the template before the box is shown, because
        // the box's sizeFitter and layoutGroup are expected to be found on it afterwards.
        template.AddComponent<ContentSizeFitter>();
        template.AddComponent<VerticalLayoutGroup>();
        template.Find("Text")!.AddComponent<ContentSizeFitter>();
        Settings(("default", template));
        var box = TooltipService.ShowTooltip("Hint", Target(screen), Orientation.Above)!;
        var textFitter = box.textObject!.GetComponent<ContentSizeFitter>()!;

        // The modes are set in turn on one box, so what an earlier one leaves behind matters. Here
        // both fitters run and the group leaves the child's width to the text's fitter.
        box.AutoSize = AutoSizeSettings.RectSize;
        Assert.True(box.sizeFitter!.Enabled);
        Assert.True(textFitter.Enabled);
        Assert.False(box.layoutGroup!.ChildControlWidth);

        // The opposite case: the box stays fixed and the text adapts, so both fitters go off, best
        // fit comes on and the group controls the child's height.
        box.AutoSize = AutoSizeSettings.TextSize;
        Assert.False(box.sizeFitter.Enabled);
        Assert.False(textFitter.Enabled);
        Assert.True(box.textObject.BestFit);
        Assert.True(box.layoutGroup.ChildControlHeight);

        // Custom leaves best fit as the previous mode set it. Setting TextSize to 12 does not
        // reach the label either: its font stays at the 30 that came from the template's 30.7.
        box.AutoSize = AutoSizeSettings.Custom;
        box.TextSize = 12;
        Assert.True(box.textObject.BestFit);
        Assert.Equal(30, box.textObject.FontSize);
    }
}

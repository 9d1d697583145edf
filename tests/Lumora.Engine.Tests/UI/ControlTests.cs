/*
 * Taps, presses and drags on toggles, sliders and dropdowns through a UI fixture, and checks their
 * values, the events they raise and the parts they move. Each test builds its controls from plain
 * scene objects at fixed positions, so the pointer coordinates follow from the rectangles given
 * there. Stretch and MakeDropdown build the parts that are shared, and the events are collected in
 * lists or counters to show changes that must stay silent as well as those that must be reported.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Anchors at the parent's two opposite corners and no extra size make the rectangle fill its
    /// parent, whatever size that has.
    /// </summary>
    private static RectTransform Stretch(UIFixture ui, string name, SceneObject parent)
    {
        var rt = ui.Scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Taps through a group of three: choosing one turns the other off, and the one that is on can
    /// be turned off only once AllowSwitchOff is set.
    /// </summary>
    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var ui = new UIFixture();
        var group = ui.Scene.CreateObject("Group", ui.Canvas.SceneObject).AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var image = ui.ImageAt("T" + i, null, i * 100, 0, 90, 90);
            var check = ui.ImageAt("Check", image.SceneObject, 0, 0, 90, 90);
            // The check covers the same area as its toggle's image, so it is taken out of pointer
            // hits and taps land on the image that carries the Toggle.
            check.RaycastTarget = false;
            var t = image.SceneObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            // A copy for each pass: the handler would otherwise capture the loop variable, which
            // is shared by all passes and is 3 by the time a tap comes.
            var name = "T" + i;
            t.ValueChanged += on => changes.Add(name + (on ? "+" : "-"));
            toggles[i] = t;
        }
        ui.Tap(new Vector2(50, 50));
        ui.Tap(new Vector2(150, 50));
        // The order matters too: the old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "T0+", "T0-", "T1+" }, changes);
        Assert.Equal(0, toggles[0].Graphic!.Tint.A);
        Assert.Equal(1, toggles[1].Graphic!.Tint.A);
        // Tapping the toggle that is on changes nothing while the group needs one on, and it
        // raises no event, as the full list at the end shows.
        ui.Tap(new Vector2(150, 50));
        Assert.True(toggles[1].IsOn);
        group.AllowSwitchOff = true;
        ui.Tap(new Vector2(150, 50));
        Assert.False(group.AnyTogglesOn());
        toggles[2].SetIsOnWithoutNotify(true);
        // T1- comes from the tap after AllowSwitchOff; the silent change to T2 has added nothing.
        Assert.Equal(new[] { "T0+", "T0-", "T1+", "T1-" }, changes);
    }

    /// <summary>
    /// The slider spans x 100 to 300, so 150 is a quarter of the way and gives 0.25. With whole
    /// numbers, 163 gives 3.15 of 10, rounded to 3. At 50, left of the slider, the value stays at
    /// 0, and 300 is the right end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 150, 0.25f)]
    [InlineData(0f, 10f, true, 163, 3f)]
    [InlineData(0f, 10f, true, 50, 0f)]
    [InlineData(-5f, 5f, false, 300, 5f)]
    public void SliderTakesTheValueUnderThePointer(float min, float max, bool whole, float x, float expected)
    {
        using var ui = new UIFixture();
        var rt = ui.ImageAt("Slider", null, 100, 100, 200, 20).RectTransform;
        var fill = Stretch(ui, "Fill", rt.SceneObject);
        var handle = ui.Scene.CreateObject("Handle", rt.SceneObject).AddComponent<RectTransform>();
        handle.SizeDelta = new Vector2(10, 20);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var reported = new List<float>();
        // Attached after the range is set, so the list holds only what the pointer and the later
        // call cause.
        slider.ValueChanged += reported.Add;
        ui.Press(new Vector2(x, 110));
        Assert.Equal(expected, slider.Value, 4);
        // Worked out from the expected value, not from the pointer: for x 163 the fill and handle
        // must stand at 0.3, the rounded value, and not at 0.315.
        var n = (expected - min) / (max - min);
        Assert.Equal(n, fill.AnchorMax.X, 4);
        Assert.Equal(n, handle.AnchorMin.X, 4);
        // A press that leaves the value where it was reports nothing.
        Assert.Equal(expected == min ? 0 : 1, reported.Count);
        ui.Release(new Vector2(x, 110));
        // A value beyond the range is held to the maximum, and the count below stays the same
        // because this setter is silent.
        slider.SetValueWithoutNotify(max + 100);
        Assert.Equal(max, slider.Value);
        Assert.Equal(expected == min ? 0 : 1, reported.Count);
    }

    /// <summary>
    /// Presses at 0.1 and drags to (250 - 100) / 200 = 0.75, then far outside in both directions:
    /// the slider keeps following the pointer and stops at 1.
    /// </summary>
    [Fact]
    public void SliderFollowsADrag()
    {
        using var ui = new UIFixture();
        var rt = ui.ImageAt("Slider", null, 100, 100, 200, 20).RectTransform;
        var handle = ui.Scene.CreateObject("Handle", rt.SceneObject).AddComponent<RectTransform>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.HandleRect = handle;
        ui.Press(new Vector2(120, 110));
        ui.Move(new Vector2(250, 110));
        Assert.Equal(0.75f, slider.Value, 4);
        ui.Move(new Vector2(900, 500));
        Assert.Equal(1f, slider.Value, 4);
        ui.Release(new Vector2(900, 500));
    }

    /// <summary>
    /// Builds a dropdown by hand: a box with a caption, and an inactive template holding viewport,
    /// content and one item to copy for each option. The box covers x 100 to 300 and y 500 to 540,
    /// which the taps in the tests rely on.
    /// </summary>
    private static Dropdown MakeDropdown(UIFixture ui, out Text caption)
    {
        var box = ui.ImageAt("Dropdown", null, 100, 500, 200, 40);
        caption = Stretch(ui, "Label", box.SceneObject).SceneObject.AddComponent<Text>();
        var template = ui.Scene.CreateObject("Template", box.SceneObject).AddComponent<RectTransform>();
        // Anchored along the box's lower edge with the pivot at its own top, so the list hangs 150
        // down from y 500.
        template.AnchorMin = Vector2.Zero;
        template.AnchorMax = new Vector2(1, 0);
        template.Pivot = new Vector2(0.5f, 1);
        template.SizeDelta = new Vector2(0, 150);
        var viewport = Stretch(ui, "Viewport", template.SceneObject);
        var content = ui.Scene.CreateObject("Content", viewport.SceneObject).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 40);
        var item = ui.Scene.CreateObject("Item", content.SceneObject).AddComponent<RectTransform>();
        item.AnchorMin = new Vector2(0, 1);
        item.AnchorMax = Vector2.One;
        item.Pivot = new Vector2(0.5f, 1);
        item.SizeDelta = new Vector2(0, 40);
        item.SceneObject.AddComponent<Image>();
        item.SceneObject.AddComponent<Toggle>();
        var itemLabel = Stretch(ui, "Item Label", item.SceneObject).SceneObject.AddComponent<Text>();
        // Turned off so that the template itself is not shown or hit; it serves only as the model
        // for the list.
        template.SceneObject.SetActive(false);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.Template = template;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions(new[] { "All", "Rewarded", "Banner" });
        return dropdown;
    }

    [Fact]
    public void DropdownOpensAListAboveEverythingAndChoosesAnItem()
    {
        using var ui = new UIFixture();
        var dropdown = MakeDropdown(ui, out var caption);
        var chosen = new List<int>();
        dropdown.ValueChanged += chosen.Add;
        Assert.Equal("All", caption.Value);
        ui.Tap(new Vector2(200, 520));
        Assert.True(dropdown.IsExpanded);
        // Kept in a variable so that the same object can still be examined after the dropdown has
        // closed.
        var list = dropdown.ListObject!;
        var canvas = list.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(Dropdown.ListSortingOrder, canvas.SortingOrder);
        // Exactly three labels, so the template's own item must not appear in the list as a fourth
        // row.
        var labels = list.GetComponentsInChildren<Text>();
        Assert.Equal(new[] { "All", "Rewarded", "Banner" }, Array.ConvertAll(labels, t => t.Value));
        // The rows stack down from the dropdown's lower edge, 40 each: "Rewarded" spans 420..460.
        ui.Tap(new Vector2(200, 440));
        Assert.Equal(1, dropdown.Value);
        Assert.Equal(new[] { 1 }, chosen);
        Assert.Equal("Rewarded", caption.Value);
        Assert.False(dropdown.IsExpanded);
        // The list object is checked only after another frame; the dropdown already counts as
        // closed before that.
        ui.Host.Step();
        Assert.False(list.IsAlive());
    }

    /// <summary>
    /// The first tap outside only closes the list: it neither changes the value nor reaches the
    /// button under it. The second tap at the same place clicks the button, which shows that
    /// nothing is left blocking it.
    /// </summary>
    [Fact]
    public void DropdownListClosesOnATapElsewhere()
    {
        using var ui = new UIFixture();
        var dropdown = MakeDropdown(ui, out _);
        var other = ui.ImageAt("Other", null, 1000, 800, 100, 100);
        var otherClicks = 0;
        other.SceneObject.AddComponent<Button>().Clicked += () => otherClicks++;
        ui.Tap(new Vector2(200, 520));
        Assert.True(dropdown.IsExpanded);
        ui.Tap(new Vector2(1050, 850));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, otherClicks);
        Assert.Equal(0, dropdown.Value);
        ui.Tap(new Vector2(1050, 850));
        Assert.Equal(1, otherClicks);
    }
}

/*
 * Checks the individual widgets of the developer panel: what they show, when they call back and
 * what they store. Widgets are made by their static Create methods on a page that PanelFixture has
 * opened, because controls take clicks only while the panel is open. Callbacks append to lists, so
 * the number and order of calls can be compared along with the visible text. The last test adds
 * its own widget type to follow stored data from settings into a widget and back.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Tests.Devtools.Widgets;

public sealed class WidgetTests
{
    [Fact]
    public void ASwitchWrapsBothWaysAndRaisesItsThreeEventsInOrder()
    {
        using var run = new PanelFixture();
        var menu = run.OpenOn("Settings");
        var events = new List<string>();
        var widget = SwitchWidget.Create(menu, "Pick", (i, o) => events.Add($"changed {i} {o}"), options: new[] { "A", "B", "C" })!;
        widget.OnValueChanged += o => events.Add($"value {o}");
        widget.OnIndexChanged += i => events.Add($"index {i}");
        // A new switch has nothing selected and shows empty text, although it has options.
        Assert.Equal(string.Empty, widget.selectedText!.Value);

        // From no selection the first step right lands on index 0. Left from 0 then wraps to 2,
        // and right from 2 wraps back to 0.
        widget.rightButton!.Press();
        Assert.Equal("A", widget.selectedText.Value);
        widget.leftButton!.Press();
        Assert.Equal("C", widget.selectedText.Value);
        widget.rightButton.Press();
        Assert.Equal("A", widget.selectedText.Value);
        Assert.Equal(new[] { "changed 0 A", "value A", "index 0", "changed 2 C", "value C", "index 2", "changed 0 A", "value A", "index 0" }, events);
    }

    [Fact]
    public void ASliderShowsTwoDecimalsWhenMovedAndOneWhenSetQuietlyWithinItsBounds()
    {
        using var run = new PanelFixture();
        var menu = run.OpenOn("Settings");
        var calls = new List<float>();
        var slider = SliderWidget.Create(menu, "Size", 0, 2, 0.5f, calls.Add)!;
        Assert.Empty(calls);
        Assert.Equal("0", slider.minValue!.Value);
        Assert.Equal("2", slider.maxValue!.Value);
        // Rounding affects the text alone: the label reads 1.23 while the callback receives 1.234.
        slider.Value = 1.234f;
        Assert.Equal("1.23", slider.sliderValue!.Value);
        slider.SetValueWithoutNotify(1.234f);
        Assert.Equal("1.2", slider.sliderValue.Value);
        // The quiet setter clamps as well, 5 to the upper bound 2, and formats with one decimal.
        // Neither quiet call reaches the callback, so the list still has one entry.
        slider.SetValueWithoutNotify(5);
        Assert.Equal("2.0", slider.sliderValue.Value);
        Assert.Equal(2, slider.Value);
        Assert.Equal(new[] { 1.234f }, calls);
    }

    /// <summary>
    /// The fraction is cut off, so -2.9 becomes -2 where rounding down would give -3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(0.5f, 0)]
    public void AWholeNumberSliderCutsTowardZero(float value, int reported) => Assert.Equal(reported, SliderIntWidget.ToWhole(value));

    [Fact]
    public void ASwitchMadeOnCallsNothingUntilItsFirstClick()
    {
        using var run = new PanelFixture();
        var menu = run.OpenOn("Settings");
        var calls = new List<bool>();
        var tumbler = TumblerWidget.Create(menu, "Flag", true, calls.Add)!;
        Assert.Empty(calls);
        // The state is shown by which of the two indicator objects is active, and it is right
        // before any click.
        Assert.True(tumbler.indicatorOn!.SceneObject.ActiveSelf);
        Assert.False(tumbler.indicatorOff!.SceneObject.ActiveSelf);
        tumbler.button!.Press();
        Assert.Equal(new[] { false }, calls);
        Assert.True(tumbler.indicatorOff.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnEntryReportsOnceWhenEditingEndsAndAGroupMadeOpenShowsItsBody()
    {
        using var run = new PanelFixture();
        var menu = run.OpenOn("Settings");
        var reported = new List<string>();
        var input = InputWidget.Create(menu, "Name", "type here", "ab", reported.Add)!;
        // The field has to be active to take characters. They are added behind the starting text
        // ab, and nothing is reported until editing ends.
        input.inputField!.ActivateInputField();
        input.inputField.ProcessCharacter('c');
        input.inputField.ProcessCharacter('d');
        Assert.Empty(reported);
        input.inputField.DeactivateInputField();
        Assert.Equal(new[] { "abcd" }, reported);

        var group = GroupWidget.Create(menu, "Open", isCollapsed: false, nestedWidgets: new Widget[] { input })!;
        Assert.True(group.groupObject!.ActiveSelf);
        // Nesting moves the widget's object under the group's container, yet the widget stays
        // listed in its section, so code that walks a section still finds it.
        Assert.Same(group.container, input.SceneObject.Parent);
        Assert.Contains(input, input.RootSection!.Widgets);
    }

    [Fact]
    public void NoOptionsReadAsAnEmptyList()
    {
        using var run = new PanelFixture();
        var menu = run.OpenOn("Settings");
        var dropdown = DropdownWidget.Create(menu, "Pick", options: new[] { "A" })!;
        dropdown.SetOptions(null);
        Assert.Empty(dropdown.dropdown!.Options);
        Assert.Null(dropdown.SelectedValue);
        var switcher = SwitchWidget.Create(menu, "Step")!;
        // With no options given, a press has nowhere to go and the index stays -1.
        switcher.rightButton!.Press();
        Assert.Equal(-1, switcher.SelectedIndex);
        switcher.SetOptions(Array.Empty<string>());
        switcher.rightButton.Press();
        // After an explicit empty list the press ends at index 0 with no option behind it. An
        // index of 0 therefore does not prove a selection; SelectedValue is null here.
        Assert.Equal(0, switcher.SelectedIndex);
        Assert.Null(switcher.SelectedValue);
        Assert.Empty(GroupWidget.Create(menu, "Empty", nestedWidgets: null)!.NestedWidgets);
    }

    /// <summary>
    /// The fixture's screen is 1080 high, so 540 / 1080 gives an anchor of 0.5. The top edge would
    /// give 1 but is held at 0.95, and a pointer below the screen is held at 0.
    /// </summary>
    [Theory]
    [InlineData(1080f, 0.95f)]
    [InlineData(540f, 0.5f)]
    [InlineData(-20f, 0f)]
    public void ThePanelsHandleMovesItsBottomEdgeAndLeavesAtLeastFivePercentOfTheScreen(float pointerY, float bottom)
    {
        using var run = new PanelFixture();
        run.OpenMenu.EndGroup();
        run.Host.Step();
        var handle = run.Host.Scene.FindFirst<AnchorResizeHandle>()!;
        handle.DragTo(pointerY);
        run.Host.Step();
        Assert.Equal(bottom, handle.resizedRect!.AnchorMin.Y, 3);
        Assert.Equal(1f, handle.resizedRect.AnchorMax.Y);
        // The handle and its visible graphic must end at the same height after the drag; the
        // handle's own image is fully transparent.
        Assert.Equal(handle.handleRect!.Transform.Position.Y, handle.graphicRect!.Transform.Position.Y, 1);
        Assert.Equal(Lumora.Engine.Rendering.Color.Clear, handle.GetComponent<Lumora.Engine.UI.Image>()!.Color);
    }

    private sealed class Remembered : WidgetData
    {
        /// <summary>
        /// The field name is the key in the stored JSON, so renaming it would lose saved values.
        /// </summary>
        public int count;
    }

    /// <summary>
    /// Needs no body: loading and saving come from the Widget base class, which is what is tested.
    /// </summary>
    private sealed class RememberingWidget : Widget<Remembered>
    {
    }

    /// <summary>
    /// The second case names a foreign type in the text; that entry is ignored and count is still
    /// read as 3. Text that is not JSON and empty text both leave the data null.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":7}", 7)]
    [InlineData("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"count\":3}", 3)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void AStoredValueIsReadAsTheWidgetsOwnRecordWhateverTypeTheTextNames(string stored, int? count)
    {
        using var run = new PanelFixture();
        var menu = run.OpenMenu;
        var template = run.Host.Scene.CreateObject("Template").AddComponent<RememberingWidget>();
        template.SceneObject.AddComponent<Lumora.Engine.UI.RectTransform>();
        // The panel makes widgets from templates, so one for this type has to be registered before
        // AddWidget can build it.
        menu.AddWidgetTemplate(template);
        // Written before the widget exists, because stored data is read while it is being added.
        // The key has to equal the ID the widget will get: section, full type name and index 0.
        run.Host.App.Settings.SetString("Settings_" + typeof(RememberingWidget).FullName + "_0", stored);
        menu.BeginGroup("Settings");
        using var log = new LogCapture();
        var widget = menu.AddWidget<RememberingWidget>("Remembered")!;
        Assert.Equal(count, widget.data?.count);
        Assert.IsType<Remembered>(widget.data ?? new Remembered());
        widget.data = new Remembered { count = 9 };
        widget.SaveData();
        // The saved text holds the field alone, without a type name, and replaces the old value
        // under the widget's ID.
        Assert.Equal("{\"count\":9}", run.Host.App.Settings.GetString(widget.ID));
    }
}

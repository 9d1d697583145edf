/*
 * Drives an input field through injected keys and a button through a direct press, then checks the
 * final text and the order of the callbacks. The field must be wired to its text component and
 * activated before typing, since input goes to the selected field.
 */
using Lumora.Engine.Input;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>What the host feeds as typing reaches the selected input field, and buttons run their authored list.</summary>
public class TypingTests
{
    [Fact]
    public void TypedCharactersAndEditingKeysReachTheSelectedField()
    {
        using var ui = new UIFixture();
        var box = ui.ImageAt("Field", null, 100, 100, 400, 60);
        var field = box.SceneObject.AddComponent<InputField>();
        var text = ui.Element("Text", box.SceneObject, 0, 0, 400, 60).SceneObject.AddComponent<Text>();
        field.TextComponent = text;
        ui.Host.Step();
        field.ActivateInputField();
        var input = new InputInjector(ui.Host);

        // "Anna" loses its last letter, Home moves the caret to the front, and "M" goes in there:
        // "MAnn".
        input.Type("Anna");
        input.TapKey(KeyCode.Backspace);
        input.TapKey(KeyCode.Home);
        input.Type("M");

        Assert.Equal("MAnn", field.Value);
    }

    [Fact]
    public void ButtonRunsItsAuthoredListBeforeCodeSubscribers()
    {
        using var ui = new UIFixture();
        var button = ui.ImageAt("Button", null, 0, 0, 100, 100).SceneObject.AddComponent<Button>();
        var order = new List<string>();
        button.OnClick.AddListener(() => order.Add("list"));
        button.Clicked += () => order.Add("event");

        // Called directly, so no pointer or raycast takes part.
        button.Press();

        Assert.Equal(new[] { "list", "event" }, order);
    }
}

/*
 * Checks text entry in InputField: validation, content filters, focus, editing keys, commit and
 * cancel, and the drawn caret. MakeField builds a field with its text and placeholder, after which
 * input takes one of three routes. Some tests activate the field and call ProcessCharacter or
 * ProcessKey on it directly; others tap it and send input through the UI, which passes it to the
 * focused field; one sets keys on the host's input and steps a frame. A field has to be activated
 * or tapped before it is given input to edit.
 */
using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The field covers x 100 to 500 and y 100 to 160, which the taps and the caret positions below
    /// depend on.
    /// </summary>
    private static (InputField Field, Text Text, Text Placeholder) MakeField(UIFixture ui)
    {
        var box = ui.ImageAt("Field", null, 100, 100, 400, 60);
        var field = box.SceneObject.AddComponent<InputField>();
        var textRect = ui.Scene.CreateObject("Text", box.SceneObject).AddComponent<RectTransform>();
        // Anchors at both corners with no extra size stretch the text over the whole box, so
        // centred text is centred on x 300.
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;
        var text = textRect.SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleCenter;
        var placeholderRect = ui.Element("Placeholder", box.SceneObject, 0, 0, 400, 60);
        var placeholder = placeholderRect.SceneObject.AddComponent<Text>();
        placeholder.Value = "Name…";
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return (field, text, placeholder);
    }

    /// <summary>
    /// Feeds the characters one by one straight to the field, past the UI's focus routing, so each
    /// is validated against the text the previous one left.
    /// </summary>
    private static void Type(InputField field, string s)
    {
        foreach (var c in s) field.ProcessCharacter(c);
    }

    [Fact]
    public void ValidatorSeesTheTextBeforeTheInsertionAndWhere()
    {
        using var ui = new UIFixture();
        var (field, _, _) = MakeField(ui);
        var calls = new List<(string, int, char)>();
        // Returning '\0' refuses the character; any other result is inserted in place of the typed
        // one, here in upper case.
        field.ValidateInput = (text, position, c) =>
        {
            calls.Add((text, position, c));
            return c == '!' ? '\0' : char.ToUpperInvariant(c);
        };
        field.Value = "ab";
        // Activation puts the caret at the end, so the first character is validated at position 2.
        field.ActivateInputField();
        Type(field, "c!");
        field.ProcessKey(InputFieldKey.Home);
        Type(field, "x");
        // The caret stands at 1 after the inserted X, and two steps right bring it to 3, between b
        // and C.
        field.ProcessKey(InputFieldKey.Right);
        field.ProcessKey(InputFieldKey.Right);
        Type(field, "y");
        Assert.Equal(new[] { ("ab", 2, 'c'), ("abC", 3, '!'), ("abC", 0, 'x'), ("XabC", 3, 'y') }, calls);
        Assert.Equal("XabYC", field.Value);
    }

    [Fact]
    public void NameEntryStopsOnceTheRenderedTextIsTooWide()
    {
        using var ui = new UIFixture();
        var (field, text, _) = MakeField(ui);
        const float maxWidth = 50;
        field.ValidateInput = (current, position, c) =>
        {
            if (!char.IsLetterOrDigit(c)) return '\0';
            if (position <= 0) return c;
            // The bounds are measured from the centre of the centred text, so twice the right edge
            // is the full width. No frame runs between characters, so the text must already show
            // the previous one when it is measured.
            var width = 2 * text.GetRenderedBounds().XMax;
            return width < maxWidth ? c : '\0';
        };
        field.ActivateInputField();
        // The width is that of the text before the new character: e is accepted at 40 and makes it
        // 50, then f is refused because 50 is not below 50. The space and the exclamation mark
        // fail the letter or digit test.
        Type(field, "Ab c!defgh");
        // Each character is 10 wide, centred: the text is accepted while it is narrower than 50.
        Assert.Equal("Abcde", field.Value);
        // The first character is accepted whatever the width.
        field.ProcessKey(InputFieldKey.Home);
        Type(field, "Z");
        Assert.Equal("ZAbcde", field.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit. Integers take a minus sign at the start alone, so "4-2" becomes
    /// "42". Names drop digits, leading spaces and repeated spaces, and start each word with a
    /// capital.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentKind.Standard, 0, "a b!", "a b!")]
    [InlineData(InputField.ContentKind.Standard, 3, "abcdef", "abc")]
    [InlineData(InputField.ContentKind.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(InputField.ContentKind.IntegerNumber, 0, "4-2", "42")]
    [InlineData(InputField.ContentKind.Name, 0, "john  smith1", "John Smith")]
    [InlineData(InputField.ContentKind.Name, 0, " anna", "Anna")]
    public void ContentTypeAndLimitFilterTypedCharacters(InputField.ContentKind kind, int limit, string typed, string expected)
    {
        using var ui = new UIFixture();
        var (field, _, _) = MakeField(ui);
        field.ContentType = kind;
        field.CharacterLimit = limit;
        field.ActivateInputField();
        Type(field, typed);
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void ClickStartsTheEditAndAClickElsewhereEndsIt()
    {
        using var ui = new UIFixture();
        var (field, text, placeholder) = MakeField(ui);
        var ended = new List<string>();
        var changes = new List<string>();
        field.EndEdit += ended.Add;
        field.ValueChanged += changes.Add;
        Assert.True(placeholder.Enabled);
        // With no field focused nothing takes the character, and the result says so.
        Assert.False(ui.UI.SendCharacter('a'));
        ui.Tap(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        Assert.True(ui.UI.SendCharacter('h'));
        Assert.True(ui.UI.SendCharacter('i'));
        Assert.False(placeholder.Enabled);
        Assert.Equal("hi", text.Value);
        Assert.True(ui.UI.SendKey(InputFieldKey.Backspace));
        // Each edit raises ValueChanged once with the whole new text, the deletion included.
        Assert.Equal(new[] { "h", "hi", "h" }, changes);
        // A point outside the field ends the edit, which raises EndEdit once with the final text.
        ui.Tap(new Vector2(1500, 900));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "h" }, ended);
    }

    [Fact]
    public void EveryBackspaceOfAFrameDeletesOneCharacter()
    {
        using var ui = new UIFixture();
        var (field, _, _) = MakeField(ui);
        field.Value = "Annabel";
        // The tap lands left of the centred text, yet the caret goes to the end, as the deletions
        // below show.
        ui.Tap(new Vector2(150, 120));
        var input = ui.Host.Input;

        // Three taps faster than the frames, then one alone.
        for (var i = 0; i < 3; i++)
        {
            input.SetKey(Lumora.Engine.Input.KeyCode.Backspace, true);
            input.SetKey(Lumora.Engine.Input.KeyCode.Backspace, false);
        }
        ui.Host.Step();
        Assert.Equal("Anna", field.Value);
        input.SetKey(Lumora.Engine.Input.KeyCode.Backspace, true);
        ui.Host.Step();
        Assert.Equal("Ann", field.Value);
    }

    [Fact]
    public void EnterKeepsAndEscapeRestoresTheText()
    {
        using var ui = new UIFixture();
        var (field, _, _) = MakeField(ui);
        field.Value = "Mom";
        field.ActivateInputField();
        Type(field, "my");
        // Restores the text held when the edit started, dropping the typed "my", and ends the
        // edit.
        field.ProcessKey(InputFieldKey.Escape);
        Assert.Equal("Mom", field.Value);
        Assert.False(field.IsFocused);
        field.ActivateInputField();
        // The newline isn't inserted; it ends the edit and keeps what was typed.
        Type(field, "!\n");
        Assert.Equal("Mom!", field.Value);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void CaretIsDrawnAtTheInsertionPointWhileEditing()
    {
        using var ui = new UIFixture();
        var (field, _, _) = MakeField(ui);
        field.Value = "abcd";
        field.ActivateInputField();
        ui.Host.Step();
        var caret = FindCaret(ui.Draw());
        // "abcd" is 40 wide, centred in a 400 wide field at x 100: it ends at 320.
        Assert.NotNull(caret);
        Assert.Equal(320, caret!.Value.X, 3);
        field.ProcessKey(InputFieldKey.Home);
        ui.Host.Step();
        // Home moves the caret to the start of the text: 300 - 40 / 2 = 280.
        Assert.Equal(280, FindCaret(ui.Draw())!.Value.X, 3);
        field.DeactivateInputField();
        ui.Host.Step();
        Assert.Null(FindCaret(ui.Draw()));
    }

    /// <summary>The lower-left corner of the caret: the only untextured quad drawn after the text.</summary>
    private static Vector2? FindCaret(DrawList list)
    {
        var commands = list.Commands;
        // Searches from the end of the list and gives up at the first text command, because the
        // field's own background is untextured too but lies before the text.
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (c.Kind == DrawCommandKind.Text) return null;
            // A command can hold several quads, so its last six vertices are taken, the first of
            // them being the lower left corner. White quads are passed over.
            if (c.Kind == DrawCommandKind.Triangles && c.Texture is null && list.Vertices[c.FirstVertex + c.VertexCount - 6].Color != Color.White)
                return list.Vertices[c.FirstVertex + c.VertexCount - 6].Position;
        }
        return null;
    }
}

using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// A one-line text entry. A click selects it (the UI's selected object) and puts the caret at the
/// end; typed characters arrive through <see cref="ProcessCharacter"/> (the UI hands them to the
/// selected field, see <see cref="UISystem.SendCharacter"/>) and editing keys through
/// <see cref="ProcessKey"/>. Each character passes, in order: the <see cref="CharacterLimit"/>,
/// the <see cref="ContentType"/> rule, then <see cref="ValidateInput"/>, which gets the text before
/// the insertion, the insertion position and the character, and answers the character to insert
/// or '\0' to refuse it. The edit ends (raising <see cref="EndEdit"/>) on Enter, Escape (which
/// restores the text the edit began with), or when the pointer goes down elsewhere.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public enum ContentKind
    {
        /// <summary>Any printable character.</summary>
        Standard,

        /// <summary>Digits, with one leading minus sign.</summary>
        IntegerNumber,

        /// <summary>Letters, single spaces between words and apostrophes; each word starts with a capital letter.</summary>
        Name,
    }

    [EditorField] private Text? textComponent;
    [EditorField] private Graphic? placeholder;
    [EditorField] private string text = string.Empty;
    [EditorField] private int characterLimit;
    [EditorField] private ContentKind contentType = ContentKind.Standard;
    [EditorField] private float caretBlinkRate = 0.85f;
    [EditorField] private float caretWidth = 1f;
    [EditorField] private Color caretColor = new(50 / 255f, 50 / 255f, 50 / 255f);

    private int caretPosition;
    private bool focused;
    private string originalText = string.Empty;
    private double blinkStart;

    /// <summary>Raised with the new text after every change (typing, deleting, or setting <see cref="Value"/>).</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when an edit ends.</summary>
    public event Action<string>? EndEdit;

    /// <summary>The per-character check (text before the insertion, position, character → the character to insert, or '\0' to refuse).</summary>
    public Func<string, int, char, char>? ValidateInput { get; set; }

    /// <summary>The text; setting it cuts it to the character limit and raises <see cref="ValueChanged"/> when it changed.</summary>
    public string Value
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>The text element that shows the entry (rich text is switched off on it).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set { textComponent = value; Refresh(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set { placeholder = value; Refresh(); }
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text, true);
        }
    }

    public ContentKind ContentType
    {
        get => contentType;
        set => contentType = value;
    }

    public bool IsFocused => focused;

    /// <summary>The insertion point, 0 to the text's length.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set
        {
            caretPosition = Math.Clamp(value, 0, text.Length);
            blinkStart = Now;
            Refresh();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts an edit (selects the field); the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (Scene is { } scene) UISystem.For(scene).SetSelectedObject(SceneObject);
        else OnSelect();
    }

    /// <summary>Ends the edit, raising <see cref="EndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        if (Scene is { } scene && ReferenceEquals(UISystem.For(scene).SelectedObject, SceneObject)) UISystem.For(scene).SetSelectedObject(null);
        else OnDeselect();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (focused) CaretPosition = text.Length;
        else ActivateInputField();
    }

    public void OnSelect()
    {
        if (focused || !IsInteractable()) return;
        focused = true;
        originalText = text;
        caretPosition = text.Length;
        blinkStart = Now;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!focused) return;
        focused = false;
        Refresh();
        EndEdit?.Invoke(text);
    }

    /// <summary>Types one character at the caret while the field is being edited; false when it was refused or the field is not being edited.</summary>
    public bool ProcessCharacter(char character)
    {
        if (!focused || !IsInteractable()) return false;
        if (character is '\n' or '\r') return ProcessKey(InputFieldKey.Enter);
        if (char.IsControl(character)) return false;
        if (characterLimit > 0 && text.Length >= characterLimit) return false;
        var c = ValidateContent(text, caretPosition, character);
        if (c == '\0') return false;
        if (ValidateInput is { } validate)
        {
            c = validate(text, caretPosition, c);
            if (c == '\0') return false;
        }
        text = text.Insert(caretPosition, c.ToString());
        caretPosition++;
        Changed();
        return true;
    }

    /// <summary>Applies an editing key while the field is being edited; false when it had nothing to do.</summary>
    public bool ProcessKey(InputFieldKey key)
    {
        if (!focused) return false;
        switch (key)
        {
            case InputFieldKey.Backspace:
                if (caretPosition == 0) return false;
                text = text.Remove(caretPosition - 1, 1);
                caretPosition--;
                Changed();
                return true;
            case InputFieldKey.Delete:
                if (caretPosition >= text.Length) return false;
                text = text.Remove(caretPosition, 1);
                Changed();
                return true;
            case InputFieldKey.Left:
                CaretPosition = caretPosition - 1;
                return true;
            case InputFieldKey.Right:
                CaretPosition = caretPosition + 1;
                return true;
            case InputFieldKey.Home:
                CaretPosition = 0;
                return true;
            case InputFieldKey.End:
                CaretPosition = text.Length;
                return true;
            case InputFieldKey.Escape:
                if (text != originalText) SetText(originalText, true);
                DeactivateInputField();
                return true;
            default:
                DeactivateInputField();
                return true;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
        if (textComponent.IsAlive()) textComponent.CaretIndex = -1;
    }

    protected internal override void Update()
    {
        base.Update();
        if (!textComponent.IsAlive()) return;
        var visible = focused;
        if (visible && caretBlinkRate > 0)
        {
            var period = 1.0 / caretBlinkRate;
            visible = (Now - blinkStart) % period < period / 2;
        }
        textComponent.CaretIndex = visible ? caretPosition : -1;
    }

    private double Now => Application?.Time.UnscaledTimePrecise ?? 0;

    private char ValidateContent(string current, int position, char c)
    {
        switch (contentType)
        {
            case ContentKind.IntegerNumber:
                if (c is >= '0' and <= '9') return position == 0 && current.StartsWith('-') ? '\0' : c;
                return c == '-' && position == 0 && !current.StartsWith('-') ? c : '\0';
            case ContentKind.Name:
                var previous = position > 0 ? current[position - 1] : ' ';
                var next = position < current.Length ? current[position] : '\0';
                if (char.IsLetter(c)) return previous == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                if (c == ' ') return position > 0 && previous != ' ' && next != ' ' ? c : '\0';
                if (c == '\'') return position > 0 && previous != ' ' && previous != '\'' && !current.Contains('\'') ? c : '\0';
                return '\0';
            default:
                return c;
        }
    }

    private void SetText(string value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text)
        {
            Refresh();
            return;
        }
        text = value;
        caretPosition = Math.Min(caretPosition, text.Length);
        Refresh();
        if (notify) ValueChanged?.Invoke(text);
    }

    private void Changed()
    {
        blinkStart = Now;
        Refresh();
        ValueChanged?.Invoke(text);
    }

    private void Refresh()
    {
        if (textComponent.IsAlive())
        {
            textComponent.SupportRichText = false;
            textComponent.Value = text;
            textComponent.CaretColor = caretColor;
            textComponent.CaretWidth = caretWidth;
            textComponent.CaretIndex = focused ? caretPosition : -1;
        }
        if (placeholder.IsAlive()) placeholder.Enabled = text.Length == 0;
    }
}

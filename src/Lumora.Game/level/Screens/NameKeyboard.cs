using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Levels.Screens;

/// <summary>
/// The name entry's on-screen keyboard: rows of letter and digit keys in the game's language
/// (Russian rows in Russian, the English rows otherwise), built once from <see cref="keyTemplate"/>,
/// each typing its character into <see cref="field"/> as the keyboard would. The first letter of an
/// empty name is typed as a capital. The field's own rule still decides what it takes.
/// </summary>
public sealed class NameKeyboard : Component
{
    public InputField? field;

    /// <summary>A key: a button with a text among its children, copied for every character.</summary>
    public SceneObject? keyTemplate;

    public List<string> englishRows = new();
    public List<string> russianRows = new();

    /// <summary>Canvas units from one key's centre to the next, across and down.</summary>
    public Vector2 keyStep = new(78, 78);

    private bool built;

    /// <summary>The rows the keyboard was built with.</summary>
    public IReadOnlyList<string> Rows { get; private set; } = Array.Empty<string>();

    /// <summary>Types <paramref name="c"/> at the end of the name (a capital when the name is empty).</summary>
    public void Type(char c)
    {
        if (!field.IsAlive()) return;
        if (!field!.IsFocused) field.ActivateInputField();
        field.CaretPosition = field.Value.Length;
        field.ProcessCharacter(field.Value.Length == 0 ? char.ToUpperInvariant(c) : c);
    }

    /// <summary>The delete key: takes the last character back.</summary>
    public void Backspace()
    {
        if (!field.IsAlive()) return;
        if (!field!.IsFocused) field.ActivateInputField();
        field.CaretPosition = field.Value.Length;
        field.ProcessKey(InputFieldKey.Backspace);
    }

    protected override void Start() => Build();

    private void Build()
    {
        if (built || !keyTemplate.IsAlive() || Scene is null) return;
        built = true;
        Rows = string.Equals(Localizer.Language(), OptionsPanelControl.Russian, StringComparison.Ordinal) && russianRows.Count > 0 ? russianRows : englishRows;
        keyTemplate!.SetActive(false);
        for (var row = 0; row < Rows.Count; row++)
        {
            var keys = Rows[row];
            for (var i = 0; i < keys.Length; i++)
            {
                var c = keys[i];
                var key = Scene.Instantiate(keyTemplate, SceneObject);
                key.Name = "Key" + c;
                RectTransform.Of(key).AnchoredPosition = new Vector2((i - (keys.Length - 1) / 2f) * keyStep.X, ((Rows.Count - 1) / 2f - row) * keyStep.Y);
                if (key.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = c.ToString();
                key.GetComponent<Button>()?.OnClick.AddListener(() => Type(c));
                key.SetActive(true);
            }
        }
    }
}

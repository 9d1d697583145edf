using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// Sets the UI text of its own object from <see cref="key"/> when the object starts; the text
/// already there is the default for a key found nowhere. An empty key is an authoring error: the
/// text is still looked up, and the error "???" is logged with the object's path.
/// </summary>
public sealed class LocalizeText : Component
{
    /// <summary>The UI text of this object; taken when localizing.</summary>
    [NonSerialized] public Text? textField;

    public string key = string.Empty;

    /// <summary>Looks the text up again (what happens on start).</summary>
    public void Localize()
    {
        textField = GetComponent<Text>();
        if (textField is null) Log.Warning($"[Localizer] '{SceneObject.Path}' has no UI text to localize with '{key}'.");
        else textField.Value = Localizer.GetString(key, textField.Value);
        if (string.IsNullOrEmpty(key)) Log.Error("??? " + SceneObject.Path);
    }

    protected override void Start() => Localize();
}

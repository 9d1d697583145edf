using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// Sets the rich-text label of its own object from <see cref="key"/> when the object starts (the
/// key itself is the default), filling the placeholder "%%" with
/// <see cref="stringReplacementMarker"/> when <see cref="replaceMarker"/> is set and with nothing
/// otherwise. An empty key logs the error "???" with the object's path.
/// </summary>
public sealed class LocalizeRichText : Component
{
    public const string Placeholder = "%%";

    /// <summary>The label of this object; taken on start.</summary>
    [NonSerialized] public Text? richText;

    public string key = string.Empty;

    public bool replaceMarker;

    public string stringReplacementMarker = string.Empty;

    protected override void Start()
    {
        richText = GetComponent<Text>();
        var text = Localizer.GetString(key, key).Replace(Placeholder, replaceMarker ? stringReplacementMarker ?? string.Empty : string.Empty, StringComparison.Ordinal);
        if (richText is null) Log.Warning($"[Localizer] '{SceneObject.Path}' has no label to localize with '{key}'.");
        else richText.Value = text;
        if (string.IsNullOrEmpty(key)) Log.Error("??? " + SceneObject.Path);
    }
}

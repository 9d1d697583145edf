using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// Localizes a list of UI texts once, when its object starts: text i gets the text of key i, its
/// current text being the default. Only the indices both lists have are localized; a label set to
/// none is passed over. <see cref="localized"/> keeps a copy made after the first start from doing
/// it again.
/// </summary>
public sealed class Localizator : Component
{
    public List<Text?> lables = new();

    public List<string?> names = new();

    public bool localized;

    protected override void Start()
    {
        if (localized) return;
        var count = Math.Min(lables.Count, names.Count);
        for (var i = 0; i < count; i++)
        {
            var label = lables[i];
            if (label is null) continue;
            label.Value = Localizer.GetString(names[i] ?? string.Empty, label.Value);
        }
        localized = true;
    }
}

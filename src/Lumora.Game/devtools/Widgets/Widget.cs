using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A control on a page of the developer panel, made by cloning the template the host registers
/// for its exact type. <see cref="Initialize"/> runs once, from the section that makes it, before
/// the section lists it; overrides call the base first and then connect their controls.
/// </summary>
public abstract class Widget : Component
{
    public Text? label;

    public int indexInSection;

    /// <summary>The section the widget was made in.</summary>
    public Section? RootSection { get; private set; }

    /// <summary>The widget's key in the stored settings: section name, full type name and index in the section.</summary>
    public string ID => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", RootSection?.Name, GetType().FullName, indexInSection);

    /// <summary>The label's text, or none without a label (writes are then ignored).</summary>
    public string? Label
    {
        get => label?.Value;
        set
        {
            if (label is null) return;
            label.Value = value ?? string.Empty;
        }
    }

    /// <summary>The label's colour, or transparent black without a label (writes are then ignored).</summary>
    public Color LabelColor
    {
        get => label?.Color ?? Color.Clear;
        set
        {
            if (label is not null) label.Color = value;
        }
    }

    public virtual void Initialize(Section section)
    {
        RootSection = section;
        indexInSection = section.Widgets.Count;
        if (label is null) return;
        var settings = DevMenuSettings.Instance;
        label.Color = settings.TextColor;
        if (label.GetComponent<Outline>() is { } outline) outline.EffectColor = settings.OutlineColor;
    }
}

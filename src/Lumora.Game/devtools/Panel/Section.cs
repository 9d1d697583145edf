using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Widgets;

namespace Lumora.Game.Devtools.Panel;

/// <summary>
/// A named page of the developer panel: its tab's icon, the scroll view its widgets go into and the
/// widgets placed so far, in creation order.
/// </summary>
[Serializable]
public sealed class Section
{
    public string name = string.Empty;

    public Sprite? icon;

    public Section()
    {
    }

    public Section(string name, Sprite? icon = null)
    {
        this.name = name;
        this.icon = icon;
    }

    public string Name => name;

    public Sprite? Icon => icon;

    /// <summary>The widgets made in this section, in creation order (nested ones included).</summary>
    public List<Widget> Widgets { get; } = new();

    /// <summary>The page's scroll view; none until <see cref="SetSectionContainer"/>.</summary>
    public ScrollRect? Container { get; private set; }

    /// <summary>Takes the page's scroll view; a second one is refused with an error and the first stays.</summary>
    public void SetSectionContainer(ScrollRect container)
    {
        if (Container is not null)
        {
            Log.Error("Section " + name + " already contains Container!");
            return;
        }
        Container = container;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> placed at the end of the page, initialised as this
    /// section's next widget and labelled; none when the section has no page to put it in.
    /// </summary>
    public T? AddWidget<T>(T template, string? label) where T : Widget
    {
        if (Container?.Content is not { } content || content.Scene is not { } scene)
        {
            Log.Error("Section " + name + " has no Container to place a widget in.");
            return null;
        }
        var widget = scene.Instantiate(template, content.SceneObject);
        widget.SceneObject.SetActive(true);
        widget.Initialize(this);
        widget.Label = label;
        Widgets.Add(widget);
        return widget;
    }
}

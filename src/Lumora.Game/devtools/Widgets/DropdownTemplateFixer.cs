using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Devtools.Panel;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// On a drop-down control's list template: when the open list is enabled, its canvas draws one
/// above the panel (the settings' sorting order + 1), then the fixer removes itself. Without a
/// canvas it does nothing and stays.
/// </summary>
public sealed class DropdownTemplateFixer : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DevMenuSettings.Instance.SortingOrder + 1;
        Scene?.DestroyImmediate(this);
    }
}

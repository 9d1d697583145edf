/*
 * Puts four boxes around one target, one per side, and a fifth at another; an unset target only
 * logs an error.
 */
using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Tooltips.Library;

/// <summary>Shows the service's five sample boxes with the "default" template at start.</summary>
public sealed class Example : Component
{
    public RectTransform? target1;

    public RectTransform? target2;

    protected override void Start()
    {
        Tooltips.ShowTooltip("This is a tooltip 1 R.", target1, new Vector2(0, 0.5f));
        Tooltips.ShowTooltip("This is a tooltip 2 A.", target1, new Vector2(0.5f, 0));
        Tooltips.ShowTooltip("This is a tooltip 3 L.", target1, new Vector2(1, 0.5f));
        Tooltips.ShowTooltip("This is a tooltip 4 B.", target1, new Vector2(0.5f, 1));
        // X of 0.85 is no edge, so y = 1 puts the box below, with 85% of its width left of the
        // target's centre.
        Tooltips.ShowTooltip("This is a tooltip X.", target2, new Vector2(0.85f, 1));
    }
}

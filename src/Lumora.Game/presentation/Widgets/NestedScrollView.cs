using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// A scroll view inside another: a drag that runs mostly along an axis this view does not scroll
/// goes to the enclosing view (a vertical list inside a horizontal pager); a drag at exactly 45°
/// stays here. The potential-drag notice goes to both, the enclosing view first.
/// </summary>
public sealed class NestedScrollView : ScrollRect
{
    /// <summary>The enclosing scroll view; the nearest one above when unset.</summary>
    public ScrollRect? parentScrollRect;

    [NonSerialized] public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        Parent?.OnInitializePotentialDrag(eventData);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var delta = eventData.Delta;
        if (delta == System.Numerics.Vector2.Zero) delta = eventData.Position - eventData.PressPosition;
        var dx = MathF.Abs(delta.X);
        var dy = MathF.Abs(delta.Y);
        routeToParent = (dx > dy && !Horizontal) || (dy > dx && !Vertical);
        if (routeToParent && Parent is { } parent) parent.OnBeginDrag(eventData);
        else base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent && Parent is { } parent) parent.OnDrag(eventData);
        else base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent && Parent is { } parent) parent.OnEndDrag(eventData);
        else base.OnEndDrag(eventData);
        routeToParent = false;
    }

    private ScrollRect? Parent
    {
        get
        {
            if (!parentScrollRect.IsAlive()) parentScrollRect = SceneObject.Parent?.GetComponentInParent<ScrollRect>();
            return parentScrollRect.IsAlive() ? parentScrollRect : null;
        }
    }
}

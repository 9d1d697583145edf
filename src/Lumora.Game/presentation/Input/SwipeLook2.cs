using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// A swipe zone on the UI: each drag over it writes the pointer's movement, a tenth per pixel and
/// scaled by <see cref="TouchAxisSource.sens"/> (which so acts twice), into the axes; the axes go
/// back to 0 in every late phase and when the pointer lifts. While <see cref="useBlockers"/> is set
/// and a listed blocker is blocked, drags are ignored.
/// </summary>
public sealed class SwipeLook2 : TouchAxisSource, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public bool useBlockers;

    /// <summary>Components that implement <see cref="IBlocker"/> (UI blockers).</summary>
    public List<Component> blockers = new();

    [NonSerialized] public float minDelta = 1;
    [NonSerialized] public bool waitingTouches = true;
    [NonSerialized] public bool m_Dragging;
    [NonSerialized] public int m_Id = -1;

    public void OnPointerDown(PointerEventData eventData)
    {
        m_Dragging = true;
        m_Id = eventData.PointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (useBlockers && AnyBlocked(blockers)) return;
        FeedSwipe(eventData.Delta / 10f * sens);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        SetAxes(0, 0);
        m_Dragging = false;
        m_Id = -1;
    }

    protected override void LateUpdate() => SetAxes(0, 0);

    internal static bool AnyBlocked(List<Component> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] is IBlocker { blocked: true } && list[i].IsAlive()) return true;
        return false;
    }
}

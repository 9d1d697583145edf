using Lumora.Engine.Events;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// A swipe zone that writes each drag's pointer movement in pixels, unscaled by any tenth, into the
/// axes; the axes go back to 0 in every late phase and when the pointer lifts, which also runs
/// <see cref="onPointerUp"/>.
/// </summary>
public sealed class SwipeInput : TouchAxisSource, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public CallList onPointerUp = new();

    // Taking the press is what brings the release here.
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => FeedSwipe(eventData.Delta);

    public void OnPointerUp(PointerEventData eventData)
    {
        onPointerUp.Invoke();
        SetAxes(0, 0);
    }

    protected override void LateUpdate() => SetAxes(0, 0);
}

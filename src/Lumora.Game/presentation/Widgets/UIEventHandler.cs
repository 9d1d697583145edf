using System.Numerics;
using Lumora.Engine.Events;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Presentation.Widgets;

/// <summary>
/// Relays the pointer going down and up on its element, with the pointer data, and tells a tap
/// from a drag: <see cref="onClick"/> runs on a release less than <see cref="ClickDistance"/>
/// pixels from where the pointer went down.
/// </summary>
public sealed class UIEventHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A release this far (pixels) or further from the press is a drag, not a click.</summary>
    public const float ClickDistance = 5f;

    public OnEvent onDownTrough = new();

    public OnEvent onUpThrough = new();

    public CallList onClick = new();

    [NonSerialized] public bool down;
    [NonSerialized] public Vector2 startPos;
    [NonSerialized] public bool moved;

    public void OnPointerDown(PointerEventData eventData)
    {
        CustomDebug.Log("OnPointerDown " + eventData.PointerId);
        onDownTrough.Invoke(eventData);
        down = true;
        moved = false;
        startPos = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        CustomDebug.Log("OnPointerUp " + eventData.PointerId);
        onUpThrough.Invoke(eventData);
        down = false;
        if (Vector2.Distance(eventData.Position, startPos) < ClickDistance) onClick.Invoke();
    }

    /// <summary>An event carrying the pointer data.</summary>
    public sealed class OnEvent : CallList<PointerEventData>
    {
    }
}

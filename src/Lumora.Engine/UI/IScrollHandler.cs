namespace Lumora.Engine.UI;

/// <summary>Told when the mouse wheel turns while the pointer is over this object (<see cref="PointerEventData.ScrollDelta"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

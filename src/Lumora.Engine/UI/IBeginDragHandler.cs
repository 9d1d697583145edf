namespace Lumora.Engine.UI;

/// <summary>Told when the pointer, held since it went down over this drag handler, first moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

namespace Lumora.Engine.UI;

/// <summary>Told of a click: the pointer went down and up over this object and moved less than the drag threshold between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

namespace Lumora.Engine.UI;

/// <summary>Told when the pointer goes down over a drag handler, before any drag begins (a scroll view stops its inertia).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

using Lumora.Engine.Events;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>A control that reports a click while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [EditorField] private CallList onClick = new();

    /// <summary>The click list authored in content; it runs before the code subscribers of <see cref="Clicked"/>.</summary>
    public CallList OnClick => onClick;

    /// <summary>Raised on each click (a pointer click, or <see cref="Press"/>) while the button is interactable.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code; does nothing while it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
        Clicked?.Invoke();
    }
}

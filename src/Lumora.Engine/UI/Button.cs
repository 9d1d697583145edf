using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>A control that reports a click while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click (a pointer click, or <see cref="Press"/>) while the button is interactable.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code; does nothing while it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        // Seam for the merge: the authored click list ([EditorField] CallList onClick, exposed as
        // OnClick) is invoked here with onClick.Invoke(), before the code subscribers of Clicked.
        Clicked?.Invoke();
    }
}

using Lumora.Engine.Scenes;
using Lumora.Engine.UI;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Presentation.Input;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>
/// Marks a UI element that swallows touches: while it is pressed or dragged it is
/// <see cref="blocked"/>, and the camera (and swipe sources listing it) ignore the fingers. A
/// release (unless dragging) or a drag end lifts the block in the late phase of that frame; any
/// frame with no finger on the screen and no mouse button held lifts it too, and so does disabling
/// the element. Drag begin and end arrive when the element shares its object with a drag handler
/// (a scroll view, a slider).
/// </summary>
public sealed class UIBlocker : Component, IBlocker, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>Every live blocker, in the order they were created.</summary>
    public static readonly List<UIBlocker> allBlockers = new();

    [NonSerialized] public bool removeBlock;
    [NonSerialized] public bool dragging;

    private bool isBlocked;

    public bool blocked => isBlocked;

    public void OnPointerDown(PointerEventData eventData)
    {
        isBlocked = true;
        removeBlock = false;
        CustomDebug.Log("Block " + this);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (dragging) return;
        removeBlock = true;
        CustomDebug.Log("Unblock " + this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        isBlocked = true;
        removeBlock = false;
        CustomDebug.Log("OnBeginDrag " + this);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        removeBlock = true;
        dragging = false;
        CustomDebug.Log("OnEndDrag " + this);
    }

    protected override void Awake()
    {
        if (!allBlockers.Contains(this)) allBlockers.Add(this);
    }

    protected override void Update()
    {
        if (Application is not { } app || AnyTouch(app.Input)) return;
        isBlocked = false;
        dragging = false;
    }

    protected override void LateUpdate()
    {
        if (!removeBlock) return;
        isBlocked = false;
        removeBlock = false;
    }

    protected override void OnDisable() => isBlocked = false;

    protected override void OnDestroy() => allBlockers.Remove(this);

    /// <summary>A finger is down, or a mouse button is held.</summary>
    internal static bool AnyTouch(Lumora.Engine.Input.InputState input)
    {
        if (input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2)) return true;
        var touches = input.Touches;
        for (var i = 0; i < touches.Length; i++)
            if (touches[i].Phase is not (Lumora.Engine.Input.TouchPhase.Ended or Lumora.Engine.Input.TouchPhase.Canceled)) return true;
        return false;
    }
}

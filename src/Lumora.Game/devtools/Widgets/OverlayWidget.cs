using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// A widget shown outside the panel, under the host's overlay root, so it stays while the panel is
/// closed. It can be dragged by its handle while dragging is switched on, and resized around the
/// size it had when it was made.
/// </summary>
public class OverlayWidget : Widget, IDragHandler
{
    public Image? handleImage;

    private Canvas? rootCanvase;
    private bool isDrag;
    private Vector2 defaultSize;

    /// <summary>Raised on each drag with the overlay's new world position.</summary>
    public event Action<Vector3>? OnWidgetDrag;

    public bool IsDrag => isDrag;

    public Vector2 DefaultSize => defaultSize;

    /// <summary>Called once by the host with the number of overlays made before this one.</summary>
    public virtual void Initialize(int index)
    {
        indexInSection = index;
        var parent = SceneObject.Parent;
        rootCanvase = parent?.GetComponent<Canvas>() ?? parent?.Parent?.GetComponent<Canvas>();
        if (rootCanvase is null) Log.Warning("[DevMenu] An overlay widget needs a canvas on its parent or grandparent rectangle.");
        if (handleImage is not null) defaultSize = handleImage.RectTransform.SizeDelta;
    }

    /// <summary>Only while on does the handle catch drags.</summary>
    public void SetDragStatus(bool value)
    {
        isDrag = value;
        if (handleImage is not null) handleImage.RaycastTarget = value;
    }

    /// <summary>Places the overlay with its centre at a world position.</summary>
    public void MoveTo(Vector3 worldPosition) => UiPlacement.PlaceAt(RectTransform.Of(SceneObject), worldPosition);

    public void SetSize(float scaleFactor)
    {
        if (handleImage is not null) handleImage.RectTransform.SizeDelta = defaultSize * scaleFactor;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDrag || handleImage is null) return;
        var scale = rootCanvase is { } canvas && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        handleImage.RectTransform.AnchoredPosition += eventData.Delta / scale;
        OnWidgetDrag?.Invoke(Transform.Position);
    }
}

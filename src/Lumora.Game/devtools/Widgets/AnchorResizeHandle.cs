using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Devtools.Widgets;

/// <summary>
/// The handle of a resizable panel area: dragging it moves the area's bottom edge to the pointer's
/// height, between the bottom of the screen and <see cref="minHeightPercent"/> below its top. The
/// handle keeps catching drags through a transparent image, while a copy of its look, beside the
/// area, follows it.
/// </summary>
public sealed class AnchorResizeHandle : Component, IDragHandler
{
    public RectTransform? resizedRect;

    /// <summary>The least height of the area, as a fraction of the screen (0..1).</summary>
    public float minHeightPercent = 0.05f;

    public RectTransform? handleRect;

    public RectTransform? graphicRect;

    protected override void Start()
    {
        handleRect = RectTransform.Of(SceneObject);
        if (Scene is not { } scene || resizedRect?.SceneObject.Parent is not { } parent) return;
        var copy = scene.CreateObject(SceneObject.Name, parent).AddComponent<RectTransform>();
        copy.Pivot = handleRect.Pivot;
        copy.SizeDelta = handleRect.Rect.Size;
        copy.AnchorMin = copy.AnchorMax = new Vector2(0.5f, 0.5f);
        if (GetComponent<Image>() is { } image)
        {
            var look = copy.SceneObject.AddComponent<Image>();
            look.Sprite = image.Sprite;
            look.Color = image.Color;
            look.RaycastTarget = false;
            image.Color = Color.Clear;
        }
        graphicRect = copy;
        Follow();
    }

    protected override void Update() => Follow();

    public void OnDrag(PointerEventData eventData) => DragTo(eventData.Position.Y);

    /// <summary>Moves the area's bottom edge to a pointer height in screen pixels.</summary>
    public void DragTo(float pointerY)
    {
        if (resizedRect is null || Application is not { ScreenHeight: > 0 } app) return;
        var bottom = Math.Clamp(pointerY / app.ScreenHeight, 0, 1 - Math.Clamp(minHeightPercent, 0, 1));
        resizedRect.AnchorMin = resizedRect.AnchorMin with { Y = bottom };
        Follow();
    }

    private void Follow()
    {
        if (graphicRect is null || handleRect is null) return;
        UiPlacement.PlaceAt(graphicRect, handleRect.Transform.Position);
    }
}

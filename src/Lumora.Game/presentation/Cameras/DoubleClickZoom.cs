using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Cameras;

/// <summary>
/// Turns two clicks within 0.25 s of unscaled time, by the same pointer, into the camera's
/// double-tap zoom toggle. Placed on a UI element, it hears that element's clicks; <see cref="Click"/>
/// can also be bound to another element's click. Does nothing when no camera controller exists.
/// </summary>
public sealed class DoubleClickZoom : Component, IPointerClickHandler
{
    public const float Window = 0.25f;

    public CameraController? cam;

    [NonSerialized] public int prevPointerId = -1;
    [NonSerialized] public float doubleClickTimer;

    public void OnPointerClick(PointerEventData eventData) => Click(eventData);

    public void Click(PointerEventData eventData)
    {
        var running = doubleClickTimer > 0;
        if (!running) prevPointerId = eventData.PointerId;
        else if (eventData.PointerId != prevPointerId) return;
        if (running)
        {
            if (!cam.IsAlive()) cam = CameraController.instance;
            if (cam.IsAlive()) cam.DoubleClick();
            doubleClickTimer = 0;
        }
        else doubleClickTimer = Window;
    }

    protected override void Update()
    {
        if (doubleClickTimer > 0 && Application is { } app) doubleClickTimer -= app.Time.UnscaledDeltaTime;
    }
}

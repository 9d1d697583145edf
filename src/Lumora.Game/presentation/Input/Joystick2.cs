using System.Numerics;
using Lumora.Engine.Scenes;
using Lumora.Engine.UI;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// A floating joystick: the border and the knob appear where the pointer goes down, the knob
/// follows the drag within <see cref="MovementRange"/> (clamped per coordinate, then in length) and
/// the axes are the offset over the range times <see cref="TouchAxisSource.sens"/>. While no pointer
/// is down, a platform axis of the same name passes through (times sens). Every listed blocker that
/// is blocked holds the axes at 0. Positions are screen pixels on an overlay canvas.
/// </summary>
public sealed class Joystick2 : TouchAxisSource, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public enum SizeType
    {
        /// <summary>The smaller side of the knob's rectangle.</summary>
        current = 0,

        /// <summary>√(screen width × screen height) / 10.</summary>
        auto = 1,

        /// <summary><see cref="size"/>.</summary>
        set = 2,
    }

    public RectTransform? border;

    public RectTransform? knob;

    public float MovementRange = 100;

    public float size = 100;

    public SizeType sizeType = SizeType.current;

    public bool hide;

    public bool returnPos = true;

    /// <summary>Components that implement <see cref="IBlocker"/>.</summary>
    public List<Component> blockers = new();

    [NonSerialized] public float scale = 1;
    [NonSerialized] public bool pointerDown;

    private Vector2 startPos;
    private Vector3 borderHome;
    private Vector3 knobHome;
    private bool horizontalExists;
    private bool verticalExists;

    public void OnPointerDown(PointerEventData eventData)
    {
        startPos = eventData.Position;
        Place(border, startPos);
        Place(knob, startPos);
        pointerDown = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var offset = eventData.Position - startPos;
        offset = Vector2.Clamp(offset, new Vector2(-MovementRange), new Vector2(MovementRange));
        if (offset.Length() > MovementRange && offset != Vector2.Zero) offset = Vector2.Normalize(offset) * MovementRange;
        if (knob.IsAlive()) knob.Transform.Position = new Vector3(startPos + offset, knob.Transform.Position.Z);
        if (SwipeLook2.AnyBlocked(blockers) || MovementRange == 0)
        {
            SetAxes(0, 0);
            return;
        }
        var h = offset.X / MovementRange * sens;
        var v = offset.Y / MovementRange * sens;
        SetAxes(invertX ? -h : h, invertY ? -v : v);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (hide) Show(false);
        if (knob.IsAlive() && border.IsAlive()) knob.Transform.Position = border.Transform.Position;
        if (returnPos)
        {
            if (border.IsAlive()) border.Transform.Position = borderHome;
            if (knob.IsAlive()) knob.Transform.Position = knobHome;
        }
        SetAxes(0, 0);
        pointerDown = false;
    }

    protected override void Start()
    {
        horizontalExists = PlatformInput.HasAxis(horizontalAxisName);
        verticalExists = PlatformInput.HasAxis(verticalAxisName);
        var knobSize = sizeType switch
        {
            SizeType.auto => MathF.Sqrt((Application?.ScreenWidth ?? 0) * (float)(Application?.ScreenHeight ?? 0)) / 10f,
            SizeType.set => size,
            _ => knob.IsAlive() ? MathF.Min(knob.Rect.Width, knob.Rect.Height) : size,
        };
        size = knobSize;
        if (border.IsAlive()) border.SizeDelta = new Vector2(2 * size, 2 * size);
        if (knob.IsAlive()) knob.SizeDelta = new Vector2(size, size);
        if (hide) Show(false);
        scale = SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f;
        MovementRange *= scale;
        if (border.IsAlive()) borderHome = border.Transform.Position;
        if (knob.IsAlive()) knobHome = knob.Transform.Position;
    }

    protected override void Update()
    {
        if (pointerDown || Application is not { } app) return;
        var blocked = SwipeLook2.AnyBlocked(blockers);
        SetAxes(PassThrough(app, horizontalExists, horizontalAxisName, invertX, blocked), PassThrough(app, verticalExists, verticalAxisName, invertY, blocked));
    }

    private float PassThrough(Lumora.Engine.Hosting.Application app, bool exists, string name, bool invert, bool blocked)
    {
        if (!exists || blocked) return 0;
        var value = PlatformInput.GetAxis(app.Input, name);
        if (value == 0) return 0;
        value *= sens;
        return invert ? -value : value;
    }

    private void Show(bool visible)
    {
        if (border.IsAlive()) border.SceneObject.SetActive(visible);
        if (knob.IsAlive()) knob.SceneObject.SetActive(visible);
    }

    private static void Place(RectTransform? element, Vector2 position)
    {
        if (!element.IsAlive()) return;
        element.SceneObject.SetActive(true);
        element.Transform.Position = new Vector3(position, element.Transform.Position.Z);
    }
}

using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (its own
/// rectangle when unset; it gets a <see cref="RectMask"/>, so the content is clipped to it) along
/// the enabled axes, and so does the mouse wheel over it (<see cref="ScrollSensitivity"/> canvas
/// units a notch, held within the content's edges; turned away from the user it goes back to the
/// top, or the left of a view that scrolls only sideways).
/// Past the content's edges it gives elastically and springs back (<see cref="MovementKind.Elastic"/>),
/// stops hard (<see cref="MovementKind.Clamped"/>) or moves freely; released, it keeps moving and
/// slows down by <see cref="DecelerationRate"/> per second (inertia). All motion runs in unscaled
/// time, so a paused game still scrolls. The content should be a child of the viewport; it is moved
/// by its anchored position.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementKind
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    [EditorField] private RectTransform? content;
    [EditorField] private RectTransform? viewport;
    [EditorField] private bool horizontal = true;
    [EditorField] private bool vertical = true;
    [EditorField] private MovementKind movementType = MovementKind.Elastic;
    [EditorField] private float elasticity = 0.1f;
    [EditorField] private bool inertia = true;
    [EditorField] private float decelerationRate = 0.135f;
    [EditorField] private float scrollSensitivity = 60f;

    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    private bool hasPrevious;
    private Vector2 lastReported = new(float.NaN);

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    public RectTransform ViewRect => viewport.IsAlive() ? viewport : RectTransform.Of(SceneObject);

    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public MovementKind MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Roughly the seconds an elastic spring-back takes.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = value;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The share of the speed kept after one second of free motion (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0, 1);
    }

    /// <summary>How far one notch of the mouse wheel moves the content, in canvas units.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    /// <summary>The content's speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>0 at the left edge of the content, 1 at its right edge (0 when the content is no wider than the view).</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom of the content, 1 at its top (0 when the content is no taller than the view).</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Stops any inertial motion.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !content.IsAlive()) return;
        // From where the pointer went down, so the content stays under the finger past the drag threshold.
        if (!ViewRect.ScreenToLocalPoint(eventData.PressPosition, CanvasCamera, out pointerStartLocal)) return;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || !content.IsAlive()) return;
        if (!ViewRect.ScreenToLocalPoint(eventData.Position, CanvasCamera, out var local)) return;
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementKind.Elastic)
        {
            var view = ViewRect.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !content.IsAlive() || dragging) return;
        var notches = eventData.ScrollDelta.Y;
        if (notches == 0 || (!horizontal && !vertical)) return;
        velocity = Vector2.Zero;
        var position = content.AnchoredPosition;
        if (vertical) position.Y -= notches * scrollSensitivity;
        else position.X += notches * scrollSensitivity;
        // The wheel has no hold to let go of, so nothing would spring back: it stops at the edges.
        if (movementType != MovementKind.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnEnable()
    {
        hasPrevious = false;
        // A scroll view always clips its content to the view.
        var view = ViewRect.SceneObject;
        if (view.GetComponent<RectMask>() is null) view.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (!content.IsAlive()) return;
        var dt = Application?.Time.UnscaledDeltaTime ?? 0;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (movementType == MovementKind.Elastic && off != 0)
                {
                    p = Lumora.Engine.Animation.Spring.SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }
            if (movementType == MovementKind.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0 && hasPrevious)
        {
            var newVelocity = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        previousPosition = content.AnchoredPosition;
        hasPrevious = true;
        var normalized = NormalizedPosition;
        if (normalized != lastReported)
        {
            var first = float.IsNaN(lastReported.X);
            lastReported = normalized;
            if (!first) ValueChanged?.Invoke(normalized);
        }
    }

    /// <summary>The camera of this view's canvas (null for an overlay).</summary>
    protected ICanvasCamera? CanvasCamera => SceneObject.GetComponentInParent<Canvas>(includeInactive: true)?.EffectiveCamera;

    private void SetContentPosition(Vector2 position)
    {
        if (!content.IsAlive()) return;
        var current = content.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    /// <summary>The content's rectangle in the view's local space.</summary>
    private RectF ContentBounds()
    {
        var view = ViewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var l = view.Transform.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>What must be added to the content's position, after moving it by <paramref name="delta"/>, to keep it covering the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementKind.Unrestricted || !content.IsAlive()) return Vector2.Zero;
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var offset = Vector2.Zero;
        if (horizontal) offset.X = AxisOffset(bounds.X + delta.X, bounds.XMax + delta.X, view.X, view.XMax, content.Pivot.X);
        if (vertical) offset.Y = AxisOffset(bounds.Y + delta.Y, bounds.YMax + delta.Y, view.Y, view.YMax, content.Pivot.Y);
        return offset;
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax, float pivot)
    {
        var size = max - min;
        var viewSize = viewMax - viewMin;
        // Content smaller than the view is held where its pivot says, as if it were as large as the view.
        if (size < viewSize)
        {
            var grow = viewSize - size;
            min -= grow * pivot;
            max += grow * (1 - pivot);
        }
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0;
    }

    private float GetNormalized(int axis)
    {
        if (!content.IsAlive()) return 0;
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var contentSize = axis == 0 ? bounds.Width : bounds.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var scrollable = contentSize - viewSize;
        if (scrollable <= 0) return 0;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        return (viewMin - contentMin) / scrollable;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!content.IsAlive()) return;
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var contentSize = axis == 0 ? bounds.Width : bounds.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        var wantedMin = viewMin - value * (contentSize - viewSize);
        var delta = wantedMin - contentMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        content.AnchoredPosition = p;
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an edge actually follows: less and less the further it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }
}

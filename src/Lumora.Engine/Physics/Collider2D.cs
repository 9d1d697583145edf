using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Physics;

/// <summary>
/// A 2D shape on a scene object that overlap queries and triggers can find. The shape follows its
/// object's world position, rotation and scale; <see cref="Offset"/> moves it in the object's local
/// space. A collider is in its scene's <see cref="Scene.Physics"/> exactly while it is enabled on
/// an active object, so a disabled, deactivated or destroyed collider is never hit. Touching counts
/// as overlapping. The concrete shapes are <see cref="BoxCollider2D"/>,
/// <see cref="CircleCollider2D"/> and <see cref="PolygonCollider2D"/>.
/// </summary>
public abstract class Collider2D : Component
{
    [EditorField] private Vector2 offset;
    [EditorField] private bool isTrigger;

    private bool shapeStale = true;
    private int shapeTransformVersion;
    private bool hasShape;
    private RectF bounds;

    private protected Collider2D()
    {
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            MarkShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps to <see cref="ITriggerReceiver2D"/>; queries find triggers and solid colliders alike.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.NoteTriggerChanged();
        }
    }

    /// <summary>The world-space axis-aligned box around the shape, as of now.</summary>
    public RectF Bounds
    {
        get
        {
            RefreshShape();
            return bounds;
        }
    }

    /// <summary>True when the point lies in the shape as it is now (enabled or not).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        RefreshShape();
        return hasShape && bounds.Contains(point) && ContainsPoint(point);
    }

    /// <summary>True when the circle touches or overlaps the shape as it is now (enabled or not).</summary>
    public bool OverlapCircle(Vector2 center, float radius)
    {
        RefreshShape();
        radius = Math.Max(radius, 0);
        return hasShape && bounds.Overlaps(new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius)) && IntersectsCircle(center, radius);
    }

    /// <summary>True when the two shapes as they are now touch or overlap (enabled or not).</summary>
    public bool Overlaps(Collider2D other)
    {
        RefreshShape();
        other.RefreshShape();
        return hasShape && other.hasShape && bounds.Overlaps(other.bounds) && ShapesOverlap(this, other);
    }

    /// <summary>The world this collider is registered with, while it is enabled on an active object.</summary>
    internal Physics2DWorld? World { get; set; }

    internal bool HasShape => hasShape;

    /// <summary>Grows each time the world shape is recomputed, whoever asked for it.</summary>
    internal int ShapeVersion { get; private set; }

    internal RectF CachedBounds => bounds;

    /// <summary>The convex world polygon of the shape; empty for a circle.</summary>
    internal abstract ReadOnlySpan<Vector2> WorldPolygon { get; }

    /// <summary>Point test against the fresh world shape.</summary>
    internal abstract bool ContainsPoint(Vector2 point);

    /// <summary>Circle test against the fresh world shape.</summary>
    internal abstract bool IntersectsCircle(Vector2 center, float radius);

    /// <summary>Exact test of two fresh shapes whose bounds overlap.</summary>
    internal static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D circle) return b.IntersectsCircle(circle.WorldCenter, circle.WorldRadius);
        if (b is CircleCollider2D other) return a.IntersectsCircle(other.WorldCenter, other.WorldRadius);
        return Geometry2D.PolygonsOverlap(a.WorldPolygon, b.WorldPolygon);
    }

    /// <summary>Brings the world shape up to date; true when it had to be recomputed.</summary>
    internal bool RefreshShape()
    {
        var transform = Transform;
        var version = transform.Version;
        if (!shapeStale && version == shapeTransformVersion) return false;
        hasShape = ComputeWorldShape(WorldPose.Of(transform), out bounds);
        shapeTransformVersion = version;
        shapeStale = false;
        ShapeVersion++;
        return true;
    }

    /// <summary>Places the shape in the world; false when it is degenerate and must never be hit.</summary>
    private protected abstract bool ComputeWorldShape(in WorldPose pose, out RectF worldBounds);

    /// <summary>Called by a shape whose own size or points changed.</summary>
    private protected void MarkShapeChanged()
    {
        shapeStale = true;
        World?.NoteShapeChanged();
    }

    protected internal override void OnEnable() => Scene?.Physics.Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}

using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Cameras;

/// <summary>
/// An orthographic 2D camera. It looks down the view axis from its object's world position, turned
/// by the object's world rotation; its view is <see cref="OrthographicSize"/> world units from the
/// centre to the top edge and as wide as the aspect of its part of the screen allows.
/// <para>
/// Screen points are in pixels with the origin at the bottom left of the window
/// (<see cref="Hosting.Application.ScreenWidth"/> × <see cref="Hosting.Application.ScreenHeight"/>);
/// viewport points run from (0, 0) at the bottom left of the camera's rectangle to (1, 1) at its top
/// right. The z of a converted point carries the distance along the view axis: world z minus the
/// camera's z going to the screen, camera z plus the given z coming back. The object's scale plays
/// no part. While the camera is detached from a running application its screen is 0 × 0, which
/// reads as one pixel.
/// </para>
/// </summary>
public sealed class Camera : Component, Lumora.Engine.UI.ICanvasCamera
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [EditorField] private float orthographicSize = 5f;
    [EditorField] private Color backgroundColor = Color.Black;
    [EditorField] private int cullingMask = ~0;
    [EditorField] private float depth;
    [EditorField] private RectF viewportRect = new(0, 0, 1, 1);

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>The colour the camera's rectangle is cleared with before drawing.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Bit mask of the object layers this camera draws (bit n for layer n); all by default.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>Cameras draw in increasing depth; a deeper camera draws over a shallower one.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>The part of the screen the camera draws into, in fractions of the screen (0..1, origin bottom left).</summary>
    public RectF ViewportRect
    {
        get => viewportRect;
        set => viewportRect = value;
    }

    /// <summary>The camera's rectangle on the screen, in pixels.</summary>
    public RectF PixelRect
    {
        get
        {
            var width = Application?.ScreenWidth ?? 0;
            var height = Application?.ScreenHeight ?? 0;
            return new RectF(viewportRect.X * width, viewportRect.Y * height, viewportRect.Width * width, viewportRect.Height * height);
        }
    }

    public float PixelWidth => Math.Max(PixelRect.Width, 1f);

    public float PixelHeight => Math.Max(PixelRect.Height, 1f);

    /// <summary>Width over height of the camera's rectangle.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return Math.Max(r.Width, 1f) / Math.Max(r.Height, 1f);
        }
    }

    /// <summary>The smallest axis-aligned world rectangle that holds the whole view (the view itself when not rotated).</summary>
    public RectF VisibleWorldRect
    {
        get
        {
            var halfHeight = orthographicSize;
            var halfWidth = halfHeight * Aspect;
            var centre = Transform.Position2D;
            var (sin, cos) = SinCos(Transform.Rotation);
            var extentX = MathF.Abs(halfWidth * cos) + MathF.Abs(halfHeight * sin);
            var extentY = MathF.Abs(halfWidth * sin) + MathF.Abs(halfHeight * cos);
            return new RectF(centre.X - extentX, centre.Y - extentY, 2 * extentX, 2 * extentY);
        }
    }

    /// <summary>True when the camera draws objects on <paramref name="layer"/> (0 to 31).</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The main camera of a scene; see <see cref="Scene.MainCamera"/>.</summary>
    public static Camera? Main(Scene scene) => scene.MainCamera;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var position = Transform.Position;
        var (sin, cos) = SinCos(-Transform.Rotation);
        var dx = world.X - position.X;
        var dy = world.Y - position.Y;
        var x = dx * cos - dy * sin;
        var y = dx * sin + dy * cos;
        var halfHeight = SafeSize;
        var halfWidth = halfHeight * Aspect;
        return new Vector3(0.5f + x / (2 * halfWidth), 0.5f + y / (2 * halfHeight), world.Z - position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var position = Transform.Position;
        var halfHeight = orthographicSize;
        var halfWidth = halfHeight * Aspect;
        var x = (viewport.X - 0.5f) * 2 * halfWidth;
        var y = (viewport.Y - 0.5f) * 2 * halfHeight;
        var (sin, cos) = SinCos(Transform.Rotation);
        return new Vector3(position.X + x * cos - y * sin, position.Y + x * sin + y * cos, position.Z + viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / Math.Max(r.Width, 1f), (screen.Y - r.Y) / Math.Max(r.Height, 1f), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * Math.Max(r.Width, 1f), r.Y + viewport.Y * Math.Max(r.Height, 1f), viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world point (x, y) under a screen pixel position, such as a pointer position.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen pixel position (x, y) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var p = WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    protected internal override void OnEnable() => Scene?.AddEnabledCamera(this);

    protected internal override void OnDisable() => Scene?.RemoveEnabledCamera(this);

    // A zero size would put every world point at infinity; the view collapses to its centre instead.
    private float SafeSize => orthographicSize == 0 ? float.Epsilon : orthographicSize;

    private static (float Sin, float Cos) SinCos(float degrees)
    {
        if (degrees == 0) return (0, 1);
        return MathF.SinCos(degrees * (MathF.PI / 180f));
    }
}

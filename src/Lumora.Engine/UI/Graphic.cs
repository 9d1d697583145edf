using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// The base of everything a canvas draws. A graphic draws itself each frame into the UI draw list,
/// in its rectangle's local space; its <see cref="Color"/>, the transition <see cref="Tint"/> and
/// the opacity of the canvas groups above it multiply. With <see cref="RaycastTarget"/> on, it takes
/// pointer hits inside its rectangle (and stops them from reaching what lies below).
/// </summary>
public abstract class Graphic : Component
{
    [EditorField] private Color color = Color.White;
    [EditorField] private bool raycastTarget = true;

    private RectTransform? rectTransform;

    internal bool drawFailed;

    protected Graphic() => uiRole = UIRole.Graphic;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Takes pointer hits when on.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            NoteUiStateChange();
        }
    }

    /// <summary>A run-time multiplier of the colour, set by control transitions (not authored).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } rt ? rt : rectTransform = RectTransform.Of(SceneObject);

    /// <summary>The nearest canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Whether a hit at a local point (relative to the pivot, already inside the rectangle) counts.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Draws the graphic; <paramref name="color"/> is the final colour (own colour × tint × group opacity).</summary>
    protected internal abstract void Draw(UIDrawContext context, Color color);

    /// <summary>Tells the layout that what this graphic asks of it (its preferred size) may have changed.</summary>
    protected void MarkLayoutInputChanged()
    {
        SceneObject.GetComponent<RectTransform>()?.MarkLayoutInputChanged();
    }

    /// <summary>The frame in which the graphic last began to show (was enabled in an active hierarchy); 0 before the first frame.</summary>
    internal int ShownFrame { get; private set; }

    protected internal override void OnEnable()
    {
        ShownFrame = Application?.Time.FrameCount ?? 0;
        MarkLayoutInputChanged();
    }

    protected internal override void OnDisable() => MarkLayoutInputChanged();
}

using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.UI;

/// <summary>
/// The root of a tree of UI elements, or a nested canvas inside one.
/// <para>
/// Coordinates. Screen pixels have their origin at the lower left and span
/// <c>Application.ScreenWidth × ScreenHeight</c> (the window letterboxes to the reference aspect,
/// so usually the screen is the reference resolution and the scale factor is 1). A root overlay
/// canvas is placed so that its world space is the screen: its transform sits at the screen's
/// centre with the scale factor as its scale, so its own rectangle measures screen ÷ scale factor
/// canvas units, and <c>Transform.Position</c> of any element under it reads in screen pixels. A
/// camera canvas is placed the same way in front of its camera (world units), a world canvas
/// wherever its transform puts it; both are drawn and hit through their camera.
/// </para>
/// <para>
/// Sorting: canvases are drawn in groups, camera and world canvases first, then overlay canvases;
/// within a group by sorting layer (camera and world only), then <see cref="SortingOrder"/>, then
/// hierarchy order. A nested canvas is drawn with its parent unless it overrides sorting, in
/// which case it is drawn as a canvas of its own with its own order. Elements of a canvas are drawn
/// depth first in hierarchy order, later ones on top.
/// </para>
/// <para>A canvas takes pointer hits only when its sorting canvas (itself, or the canvas it is
/// drawn with) carries an enabled <see cref="GraphicRaycaster"/>.</para>
/// </summary>
public sealed class Canvas : Component
{
    [EditorField] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [EditorField] private ICanvasCamera? worldCamera;
    [EditorField] private bool overrideSorting;
    [EditorField] private int sortingOrder;
    [EditorField] private string sortingLayerName = "Default";
    [EditorField] private CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    [EditorField] private Vector2 referenceResolution = new(1920, 1080);
    [EditorField] private float matchWidthOrHeight;
    [EditorField] private float scaleFactor = 1f;

    private RectTransform? rectTransform;
    private UISystem? system;
    private float computedScale = 1f;
    // The canvas above, kept until the scene's tree changes: every pass asks it of every canvas,
    // often several times, and each answer is a walk to the root.
    private Canvas? parentCanvas;
    private Scene? parentCanvasScene;
    private int parentCanvasStamp;

    internal int registryIndex = -1;
    internal bool layoutDirty = true;
    internal int sortPass;

    public Canvas() => uiRole = UIRole.Canvas;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (renderMode == value) return;
            renderMode = value;
            NoteUiStateChange();
        }
    }

    /// <summary>The camera of a camera or world canvas; when unset, the scene's <see cref="UISystem.DefaultCamera"/> serves.</summary>
    public ICanvasCamera? WorldCamera
    {
        get => worldCamera;
        set
        {
            if (ReferenceEquals(worldCamera, value)) return;
            worldCamera = value;
            NoteUiStateChange();
        }
    }

    /// <summary>A nested canvas with override sorting is drawn and hit as a canvas of its own, by its own order.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            NoteUiStateChange();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            NoteUiStateChange();
        }
    }

    /// <summary>Orders camera and world canvases among each other (through <see cref="UISystem.SortingLayerIndex"/>).</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            value ??= "Default";
            if (sortingLayerName == value) return;
            sortingLayerName = value;
            NoteUiStateChange();
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 matches the width, 1 the height, in between a blend (for <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0, 1);
    }

    /// <summary>
    /// Screen pixels per canvas unit. A root canvas computes it from the screen (or takes its own
    /// setting in <see cref="CanvasScaleMode.ConstantPixelSize"/>; setting it sets that value); a
    /// nested canvas reads its root's.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            return computedScale = ComputeScale();
        }
        set => scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    public RectTransform RectTransform => rectTransform is { IsDestroyed: false } rt ? rt : rectTransform = RectTransform.Of(SceneObject);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            var scene = SceneObject.Scene;
            if (scene is not null && ReferenceEquals(scene, parentCanvasScene) && scene.HierarchyChangeCount == parentCanvasStamp
                && (parentCanvas is null || !parentCanvas.IsDestroyed))
                return parentCanvas;
            parentCanvas = SceneObject.Parent?.GetComponentInParent<Canvas>(includeInactive: true);
            parentCanvasScene = scene;
            if (scene is not null) parentCanvasStamp = scene.HierarchyChangeCount;
            return parentCanvas;
        }
    }

    /// <summary>The topmost canvas of this tree (this canvas when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas is drawn as a canvas of its own: a root, or nested with override sorting.</summary>
    public bool IsSortingCanvas => overrideSorting || IsRootCanvas;

    /// <summary>The render mode that applies: a nested canvas takes its root's.</summary>
    public CanvasRenderMode EffectiveRenderMode => RootCanvas.renderMode;

    /// <summary>The camera this canvas is drawn and hit through, or null for an overlay (or a camera canvas without a camera).</summary>
    public ICanvasCamera? EffectiveCamera
    {
        get
        {
            var root = RootCanvas;
            return root.renderMode switch
            {
                CanvasRenderMode.ScreenSpaceOverlay => null,
                CanvasRenderMode.ScreenSpaceCamera => root.worldCamera,
                _ => root.worldCamera ?? root.system?.DefaultCamera,
            };
        }
    }

    /// <summary>Lays out and places every canvas of the scene now, instead of before the next drawing or pointer pass.</summary>
    public static void ForceUpdateCanvases(Scene scene) => UISystem.For(scene).ForceUpdate();

    /// <summary>The scale factor for a screen size, by this canvas's settings.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return scaleFactor > 0 ? scaleFactor : 1f;
        var rw = screenWidth / referenceResolution.X;
        var rh = screenHeight / referenceResolution.Y;
        switch (scaleMode)
        {
            case CanvasScaleMode.Shrink: return Math.Max(rw, rh);
            case CanvasScaleMode.Expand: return Math.Min(rw, rh);
            default:
                var log = float.Lerp(MathF.Log2(rw), MathF.Log2(rh), Math.Clamp(matchWidthOrHeight, 0, 1));
                return MathF.Pow(2, log);
        }
    }

    protected internal override void OnEnable()
    {
        _ = RectTransform;
        if (Scene is not { } scene) return;
        system = UISystem.For(scene);
        system.Register(this);
        layoutDirty = true;
        if (IsRootCanvas) PlaceRoot(scene.Application.ScreenWidth, scene.Application.ScreenHeight);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        rectTransform?.ReleaseDriven();
    }

    /// <summary>Places a root overlay or camera canvas over the screen; world canvases keep their own transform and size.</summary>
    internal void PlaceRoot(int screenWidth, int screenHeight)
    {
        var rt = RectTransform;
        if (!IsRootCanvas)
        {
            rt.ReleaseDriven();
            return;
        }
        var mode = renderMode;
        var camera = worldCamera;
        if (mode == CanvasRenderMode.WorldSpace)
        {
            rt.ReleaseDriven();
            return;
        }
        var scale = computedScale = ComputeScale(screenWidth, screenHeight);
        rt.SetDrivenSize(new Vector2(screenWidth / scale, screenHeight / scale));
        var center = new Vector2(screenWidth / 2f, screenHeight / 2f);
        Vector3 position;
        float unit;
        if (mode == CanvasRenderMode.ScreenSpaceCamera && camera is not null)
        {
            position = camera.ToWorld(center);
            var right = camera.ToWorld(center + Vector2.UnitX);
            unit = Vector3.Distance(position, right);
            if (!(unit > 0) || !float.IsFinite(unit)) unit = 1;
        }
        else
        {
            position = new Vector3(center, 0);
            unit = 1;
        }
        var t = Transform;
        var wanted = new Vector3(scale * unit, scale * unit, 1);
        if (t.Parent is { } p)
        {
            var ps = p.LossyScale;
            wanted = new Vector3(ps.X == 0 ? 0 : wanted.X / ps.X, ps.Y == 0 ? 0 : wanted.Y / ps.Y, 1);
        }
        if (t.LocalScale != wanted) t.LocalScale = wanted;
        if (t.Rotation != 0) t.Rotation = 0;
        if (t.Position != position) t.Position = position;
    }

    private float ComputeScale()
    {
        var app = Application;
        if (app is null) return scaleFactor > 0 ? scaleFactor : 1f;
        return ComputeScale(app.ScreenWidth, app.ScreenHeight);
    }
}

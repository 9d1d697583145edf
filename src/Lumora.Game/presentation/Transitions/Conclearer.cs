using System.Numerics;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Rendering;
using Lumora.Game.Presentation.Sorting;

namespace Lumora.Game.Presentation.Transitions;

/// <summary>
/// One overlay of a <see cref="Transition"/>: it places itself exactly over a sprite renderer and
/// shows a blurred white silhouette of a sprite there. <see cref="Init"/> sets it up; the silhouette
/// is computed on a worker task and arrives on the main thread a few frames later, when the overlay
/// becomes <see cref="IsInited"/> and raises <see cref="OnInitFinish"/> (or, when the worker failed,
/// <see cref="OnInitFailed"/>). Setting it up again, and destroying it, releases the silhouette.
/// </summary>
public sealed class Conclearer : Component
{
    /// <summary>Its own renderer, which shows the silhouette; the one on its object when not set.</summary>
    public ISpriteRendererView? renderer;

    public OrderSetter? orderSetter;

    /// <summary>The blur's standard deviation in pixels.</summary>
    public int blurRadius = 10;

    /// <summary>The factor on the alpha before the blur.</summary>
    public int blurIntensity = 2;

    [NonSerialized]
    public Sprite? blurredSprite;

    [NonSerialized]
    public Texture? blurredTexture;

    private RoutineHandle pending;
    private Sprite? source;

    public OrderSetter? OrderSetter => orderSetter;

    /// <summary>The silhouette is ready (or there is nothing to show).</summary>
    public bool IsInited { get; private set; }

    public event Action? OnInitFinish;

    /// <summary>Raised on the main thread when the worker computing the silhouette failed; the overlay then stays not ready.</summary>
    public event Action<Exception>? OnInitFailed;

    private ISpriteRendererView? Own => renderer ??= GetComponent<ISpriteRendererView>();

    /// <summary>
    /// Sets the overlay up over <paramref name="info"/>'s renderer for its sprite, or hides it (and
    /// counts it ready) for none. Errors of the set-up itself (a missing or destroyed renderer, a
    /// sprite whose region does not lie within its texture) are thrown to the caller.
    /// </summary>
    public void Init(Transition.Info? info)
    {
        IsInited = false;
        Release();
        if (info is null)
        {
            SceneObject.SetActive(false);
            Ready();
            return;
        }
        var target = info.renderer;
        if (target is null || target is EngineObject { IsDestroyed: true })
            throw new InvalidOperationException($"The overlay '{SceneObject.Name}' was given no live renderer to cover.");
        var own = Own ?? throw new InvalidOperationException($"The overlay '{SceneObject.Name}' has no sprite renderer of its own.");
        // Set up again after being hidden, it must show (and its routine must run).
        SceneObject.SetActive(true);

        var place = target.SceneObject.Transform;
        var position = place.Position;
        Transform.Position = new Vector3(position.X, position.Y, position.Z - 0.01f);
        Transform.Rotation = place.Rotation;
        var scale = place.LossyScale;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));

        own.SortingOrder = target.SortingOrder;
        own.SortingLayerName = target.SortingLayerName;
        own.DrawMode = target.DrawMode;
        own.Size = target.Size;
        own.Sprite = null;

        var sprite = info.sprite;
        if (sprite?.Texture is null)
        {
            Ready();
            return;
        }
        source = sprite;
        var routine = BlurTextureGenerator.Generate(sprite.Texture, PixelRect.Truncate(sprite.Rect), blurRadius, blurIntensity, Arrived, Failed);
        pending = StartRoutine(routine);
    }

    protected override void OnDestroy() => Release();

    private void Arrived(Texture texture)
    {
        pending = default;
        var sprite = source;
        var own = Own;
        if (sprite is null || own is null) return;
        var rect = PixelRect.Truncate(sprite.Rect);
        float w = rect.Width, h = rect.Height;
        float bigW = texture.Width, bigH = texture.Height;
        var ppu = sprite.PixelsPerUnit;
        var px = sprite.Pivot.X * w;
        var py = sprite.Pivot.Y * h;
        // Our sprites are not packed tight, so their region starts where the sprite does.
        const float ox = 0f, oy = 0f;
        blurredTexture = texture;
        blurredSprite = new Sprite(sprite.Name + " (glow)", texture, null, new Vector2(px / w, py / h), ppu);
        if (own.DrawMode is SpriteDrawMode.Sliced or SpriteDrawMode.Tiled)
        {
            own.Sprite = blurredSprite;
            own.Size = new Vector2(bigW / w * own.Size.X, bigH / h * own.Size.Y);
        }
        else
        {
            // The bigger canvas shares the sprite's pivot fraction; moving it keeps the glow centred on the drawing.
            var local = Transform.LocalScale;
            var shift = new Vector2(
                ((bigW - w) / ppu * (px / w - 0.5f) + ox / ppu) * local.X,
                ((bigH - h) / ppu * (py / h - 0.5f) + oy / ppu) * local.Y);
            var (sin, cos) = MathF.SinCos(Transform.Rotation * (MathF.PI / 180f));
            Transform.Position += new Vector3(shift.X * cos - shift.Y * sin, shift.X * sin + shift.Y * cos, 0);
            own.Sprite = blurredSprite;
        }
        Ready();
    }

    private void Failed(Exception error)
    {
        pending = default;
        Log.Exception(error, $"[Transition] Blurring '{source?.Name}' for '{SceneObject.Name}'");
        OnInitFailed?.Invoke(error);
    }

    private void Ready()
    {
        IsInited = true;
        OnInitFinish?.Invoke();
    }

    private void Release()
    {
        // A silhouette still being computed for an earlier set-up must not land on this one.
        if (pending.IsValid) StopRoutine(pending);
        pending = default;
        source = null;
        blurredSprite = null;
        blurredTexture = null;
        if (Own is { } own && !(own is EngineObject { IsDestroyed: true })) own.Sprite = null;
    }

    private static float Divide(float value, float by) => by == 0 ? value : value / by;
}

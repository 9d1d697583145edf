using Lumora.Engine.Rendering;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Animation.Particles;
using Lumora.Engine.Events;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Effects;

/// <summary>
/// A sparkle effect over a sprite, driven by its animation: the particles start already five
/// seconds under way, spread over the sprite's area; <see cref="amount"/> is the opacity of the
/// effect's own sprite (<see cref="mat"/>), applied whenever it changes; the animation calls
/// <see cref="Swap"/> and <see cref="Finish"/>, which run the authored <see cref="onSwap"/> and
/// <see cref="onFinish"/>.
/// </summary>
public sealed class TransitionEffect : Component
{
    /// <summary>How far the particles are run ahead when the effect starts, in seconds.</summary>
    public const float WarmUp = 5f;

    public ParticleEmitter? ps;

    public Animator? anim;

    /// <summary>The renderer whose tint stands for the effect's material.</summary>
    public SpriteRenderer? mat;

    public float amount;

    /// <summary>The sprite the particles spread over.</summary>
    public SpriteRenderer? sr;

    public CallList onSwap = new();

    public CallList onFinish = new();

    [NonSerialized]
    public float prevAmount;

    private readonly List<ParticleEmitter> emitters = new();

    /// <summary>Spreads the particles over <paramref name="sr"/>'s sprite and starts the effect.</summary>
    public void Play(SpriteRenderer sr)
    {
        this.sr = sr;
        if (ps.IsAlive() && sr?.Sprite is { } sprite)
        {
            var scale = sr.SceneObject.Transform.LossyScale;
            var area = sr.DrawMode == SpriteDrawMode.Simple || sr.Size == Vector2.Zero ? sprite.WorldSize : sr.Size;
            ps.shapeSize = new Vector2(MathF.Abs(area.X * scale.X), MathF.Abs(area.Y * scale.Y));
        }
        Initialize();
    }

    public void Swap() => onSwap.Invoke();

    public void Finish() => onFinish.Invoke();

    /// <summary>Puts the particles in a sorting layer and order.</summary>
    public void SetOrder(string layer, int order)
    {
        // The emitter draws its own particles, so it is the renderer that takes the order.
        if (!ps.IsAlive()) return;
        ps.SortingLayerName = layer;
        ps.SortingOrder = order;
    }

    protected override void Start()
    {
        if (sr is not null) Play(sr);
        else Initialize();
    }

    protected override void Update()
    {
        if (mat is null || amount == prevAmount) return;
        mat.Alpha = amount;
        prevAmount = amount;
    }

    private void Initialize()
    {
        if (ps.IsAlive())
        {
            ps.SceneObject.GetComponentsInChildren(emitters, includeInactive: false);
            foreach (var emitter in emitters) emitter.Simulate(WarmUp, restart: true);
            emitters.Clear();
        }
        if (mat is null) return;
        mat.Alpha = amount;
        prevAmount = amount;
    }
}

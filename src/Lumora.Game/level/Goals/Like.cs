using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Levels.Goals;

/// <summary>
/// The like popup: while its object is on, its sprite rises, scales and fades along the curves
/// over <see cref="duration"/> seconds of engine time (curves read at normalised time), then the
/// object switches itself off. Switched on again, it starts from the beginning.
/// </summary>
public sealed class Like : Component
{
    public SpriteRenderer? sr;

    /// <summary>Local height over normalised time.</summary>
    public AnimationCurve? posCurve;

    /// <summary>Opacity over normalised time.</summary>
    public AnimationCurve? alphaCurve;

    /// <summary>Uniform scale over normalised time.</summary>
    public AnimationCurve? scaleCurve;

    /// <summary>Seconds the popup lasts.</summary>
    public float duration = 1f;

    /// <summary>Seconds since the popup was switched on.</summary>
    public float time { get; private set; }

    protected override void OnEnable()
    {
        time = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        time = duration > 0 ? MathF.Min(time + Time.DeltaTime, duration) : duration;
        Apply(duration > 0 ? time / duration : 1f);
        if (time >= duration) SceneObject.SetActive(false);
    }

    private void Apply(float t)
    {
        if (sr is null) return;
        if (alphaCurve is not null) sr.Color = sr.Color with { A = alphaCurve.Evaluate(t) };
        var target = sr.Transform;
        if (posCurve is not null) target.LocalPosition = target.LocalPosition with { Y = posCurve.Evaluate(t) };
        if (scaleCurve is not null)
        {
            var s = scaleCurve.Evaluate(t);
            target.LocalScale = new System.Numerics.Vector3(s, s, target.LocalScale.Z);
        }
    }
}

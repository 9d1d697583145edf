using System.Numerics;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Needs;

/// <summary>
/// The hint marker's own play: its <see cref="bubble"/> bobs up and down <see cref="bounces"/>
/// times, then the marker switches itself off, which gives it back to the hints' pool.
/// </summary>
public sealed class HintMarker : Component
{
    /// <summary>The picture that bobs.</summary>
    public SceneObject? bubble;

    public int bounces = 3;

    /// <summary>Seconds of one bob.</summary>
    public float period = 0.5f;

    /// <summary>World units of a bob.</summary>
    public float height = 0.25f;

    private float elapsed;
    private Vector3 rest;
    private bool hasRest;

    protected override void OnEnable()
    {
        elapsed = 0f;
        if (!bubble.IsAlive()) return;
        if (!hasRest) rest = bubble.Transform.LocalPosition;
        hasRest = true;
        bubble.Transform.LocalPosition = rest;
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        var length = MathF.Max(period, 0.01f) * Math.Max(bounces, 1);
        if (elapsed >= length)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (bubble.IsAlive()) bubble.Transform.LocalPosition = rest + new Vector3(0f, height * MathF.Abs(MathF.Sin(elapsed / MathF.Max(period, 0.01f) * MathF.PI)), 0f);
    }
}

using System.Numerics;

namespace Lumora.Engine.Animation.Particles;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world units.</summary>
public struct Particle
{
    public Vector2 Position { get; internal set; }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; internal set; }

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds the particle lives in all.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>The drawn height in world units.</summary>
    public float Size { get; internal set; }

    /// <summary>Age as a fraction of the lifetime, 0..1.</summary>
    public readonly float LifeFraction => Lifetime > 0 ? Math.Min(1f, Age / Lifetime) : 1f;
}

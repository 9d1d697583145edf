using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Animation.Particles;

/// <summary>
/// A simple particle system. <see cref="Play"/> emits <see cref="burstCount"/> particles at once
/// and, while playing, <see cref="rate"/> more per second, from the emitter's world position (or a
/// box of <see cref="shapeSize"/> around it). Each particle flies in <see cref="direction"/> give
/// or take half the <see cref="spread"/> (degrees, turned with the emitter), falls with
/// <see cref="gravity"/>, lives for a <see cref="lifetime"/> and takes its colour from
/// <see cref="colorOverLife"/> as it ages. Particles live in world space: moving the emitter does
/// not move those already emitted.
/// <para>The particles sit in a fixed pool of <see cref="maxParticles"/>; emissions beyond it are
/// dropped, so the simulation allocates nothing per frame. Random numbers come from
/// <see cref="Random"/> (seeded from <see cref="seed"/> unless one is injected).</para>
/// </summary>
public sealed class ParticleEmitter : Lumora.Engine.Rendering.Renderer
{
    public int maxParticles = 100;
    public int burstCount = 10;

    /// <summary>Particles per second while playing, after the burst; 0 for a burst alone.</summary>
    public float rate;

    public FloatRange lifetime = new(1f);
    public FloatRange startSpeed = new(1f);

    /// <summary>Degrees counter-clockwise from the emitter's right; 90 is up.</summary>
    public float direction = 90f;

    /// <summary>The full angle of the cone of directions, in degrees.</summary>
    public float spread = 30f;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 gravity;

    /// <summary>The drawn height of a particle in world units.</summary>
    public FloatRange startSize = new(0.1f);

    public ColorGradient colorOverLife = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));

    /// <summary>The image of a particle; none draws plain squares.</summary>
    public Sprite? sprite;

    /// <summary>Width and height of the emission box; zero emits from a point.</summary>
    public Vector2 shapeSize;

    public bool playOnStart;
    public TimeMode timeMode = TimeMode.Scaled;
    public int seed;

    private const float SimulationStep = 1f / 30f;
    private Particle[] pool = Array.Empty<Particle>();
    private int alive;
    private float emitDebt;
    private Random? random;

    /// <summary>Emitting: from <see cref="Play"/> until <see cref="Stop"/>, or, without a rate, until the burst has died out.</summary>
    public bool IsPlaying { get; private set; }

    public int AliveCount => alive;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, alive);

    /// <summary>The source of random numbers; replace it to make a run repeatable.</summary>
    public Random Random
    {
        get => random ??= new Random(seed);
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Starts emitting: the burst comes out at once.</summary>
    public void Play()
    {
        IsPlaying = true;
        emitDebt = 0;
        Emit(burstCount);
        if (rate <= 0 && alive == 0) IsPlaying = false;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (count <= 0) return;
        var origin = Transform.Position2D;
        var turn = Transform.Rotation;
        var rng = Random;
        for (var i = 0; i < count && alive < pool.Length; i++)
        {
            var life = lifetime.Pick(rng);
            if (!(life > 0)) continue;
            var offset = Vector2.Zero;
            if (shapeSize != Vector2.Zero)
            {
                offset = new Vector2(((float)rng.NextDouble() - 0.5f) * shapeSize.X, ((float)rng.NextDouble() - 0.5f) * shapeSize.Y);
                if (turn != 0) offset = Vector2.Transform(offset, Matrix3x2.CreateRotation(turn * (MathF.PI / 180f)));
            }
            var angle = (direction + turn + ((float)rng.NextDouble() - 0.5f) * spread) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            pool[alive++] = new Particle
            {
                Position = origin + offset,
                Velocity = new Vector2(cos, sin) * startSpeed.Pick(rng),
                Age = 0,
                Lifetime = life,
                Size = startSize.Pick(rng),
            };
        }
    }

    /// <summary>
    /// Runs the simulation <paramref name="seconds"/> ahead at once, in small steps, so an effect
    /// can appear already under way. With <paramref name="restart"/> it first clears and plays.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart)
        {
            Clear();
            Play();
        }
        while (seconds > 0)
        {
            var step = Math.Min(SimulationStep, seconds);
            Step(step);
            seconds -= step;
        }
    }

    protected internal override void Awake() => EnsurePool();

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    protected internal override void Update() => Step(timeMode == TimeMode.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Ages, moves and retires the particles, then emits by the rate.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        var g = gravity * dt;
        for (var i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        if (rate > 0)
        {
            emitDebt += rate * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        else if (alive == 0) IsPlaying = false;
    }

    /// <summary>The world rectangle holding every particle <see cref="Draw"/> would emit; false when none is alive.</summary>
    public override bool TryGetWorldBounds(out RectF bounds)
    {
        bounds = default;
        if (alive == 0) return false;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < alive; i++) SpriteQuads.Encapsulate(sprite, ParticleMatrix(pool[i]), ref min, ref max);
        bounds = RectF.FromMinMax(min, max);
        return true;
    }

    /// <summary>Draws every live particle as a quad (the sprite, or a plain square) in world units.</summary>
    public override void Draw(DrawList list)
    {
        for (var i = 0; i < alive; i++)
        {
            ref readonly var p = ref pool[i];
            SpriteQuads.Add(list, sprite, ParticleMatrix(p), colorOverLife.Evaluate(p.LifeFraction));
        }
    }

    // A particle's size is its drawn height: the sprite (or the unit square) is scaled to it.
    private Matrix3x2 ParticleMatrix(in Particle p)
    {
        var spriteHeight = sprite?.WorldSize.Y ?? 1f;
        var world = Matrix3x2.CreateScale(spriteHeight > 0 ? p.Size / spriteHeight : p.Size);
        world.Translation = p.Position;
        return world;
    }

    private void EnsurePool()
    {
        var size = Math.Max(0, maxParticles);
        if (pool.Length == size) return;
        var resized = new Particle[size];
        alive = Math.Min(alive, size);
        Array.Copy(pool, resized, alive);
        pool = resized;
    }
}

/*
 * Checks the life of particles in an emitter: burst and rate, the fixed pool, ageing, motion,
 * simulating ahead, and the quads drawn. Make sets the emitter up before anything plays, and the
 * test then calls Play or Simulate and steps the host at 30 frames a second. Lifetimes and speeds
 * are random within their ranges, so tests either narrow a range to one value or check bounds that
 * hold for every draw.
 */
using System.Numerics;
using Lumora.Engine.Animation.Particles;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;

namespace Lumora.Engine.Tests.Animation.Particles;

public class ParticleEmitterTests
{
    private static (HeadlessHost Host, ParticleEmitter Emitter) Make(Action<ParticleEmitter> setup)
    {
        var host = new HeadlessHost();
        var emitter = host.Scene.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        setup(emitter);
        return (host, emitter);
    }

    [Theory]
    [InlineData(10, 100, 10)]
    [InlineData(10, 4, 4)]
    [InlineData(0, 10, 0)]
    public void BurstFillsThePoolUpToItsSize(int burst, int pool, int expected)
    {
        var (host, emitter) = Make(e =>
        {
            e.burstCount = burst;
            e.maxParticles = pool;
        });
        using var _ = host;
        // Play emits the burst at once, before any step. What doesn't fit the pool is dropped, and
        // with nothing emitted the emitter does not count as playing.
        emitter.Play();
        Assert.Equal(expected, emitter.AliveCount);
        Assert.Equal(expected > 0, emitter.IsPlaying);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndABurstStopsPlaying()
    {
        var (host, emitter) = Make(e =>
        {
            e.burstCount = 20;
            e.lifetime = new FloatRange(0.5f, 1f);
        });
        using var _ = host;
        host.Step();
        emitter.Play();
        // 0.45 seconds is below the shortest lifetime, so all 20 must live. At 0.75 some have
        // died, and at 1.05 even the longest lifetime is over.
        host.StepSeconds(0.45f);
        Assert.Equal(20, emitter.AliveCount);
        host.StepSeconds(0.3f);
        Assert.InRange(emitter.AliveCount, 1, 19);
        foreach (var p in emitter.Particles) Assert.True(p.Age < p.Lifetime);
        host.StepSeconds(0.3f);
        Assert.Equal(0, emitter.AliveCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void RateEmitsPerSecondUntilStoppedAndThePoolNeverGrows()
    {
        var (host, emitter) = Make(e =>
        {
            e.burstCount = 0;
            e.rate = 30;
            // Ten seconds outlast the test, so no particle dies and the count shows emission
            // alone: about 30 after one second, then 50 of the 90 asked for after three.
            e.lifetime = new FloatRange(10);
            e.maxParticles = 50;
        });
        using var _ = host;
        host.Step();
        emitter.Play();
        Assert.True(emitter.IsPlaying);
        host.Step(30);
        Assert.InRange(emitter.AliveCount, 29, 31);
        host.Step(60);
        Assert.Equal(50, emitter.AliveCount);

        // Stopping ends only the emission. Particles already out stay until they age out or Clear
        // removes them.
        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        Assert.Equal(50, emitter.AliveCount);
        emitter.Clear();
        Assert.Equal(0, emitter.AliveCount);
    }

    [Fact]
    public void ParticlesFlyInTheirDirectionAndFall()
    {
        var (host, emitter) = Make(e =>
        {
            e.burstCount = 1;
            // With no spread, direction 0 points along +X. A speed of 2 for one second takes X
            // from 1 to 3, while gravity brings the vertical speed to −1.
            e.direction = 0;
            e.spread = 0;
            e.startSpeed = new FloatRange(2);
            e.gravity = new Vector2(0, -1);
            e.lifetime = new FloatRange(5);
        });
        using var _ = host;
        emitter.Transform.Position = new Vector3(1, 1, 0);
        host.Step();
        emitter.Play();
        Assert.Equal(new Vector2(1, 1), emitter.Particles[0].Position);
        host.Step(30);
        var p = emitter.Particles[0];
        Assert.Equal(3f, p.Position.X, 3);
        Assert.True(p.Position.Y < 1f);
        Assert.Equal(-1f, p.Velocity.Y, 3);

        // Moving the emitter leaves the particles already out where they are.
        emitter.Transform.Position = new Vector3(100, 0, 0);
        host.Step();
        // One more step adds 2/30, about 0.067, measured from the old place and not from the
        // emitter's new one.
        Assert.InRange(emitter.Particles[0].Position.X, 3f, 3.1f);
    }

    [Fact]
    public void SimulateRunsAheadAndTheSameSeedGivesTheSameParticles()
    {
        Vector2[] Run()
        {
            var (host, emitter) = Make(e =>
            {
                e.burstCount = 5;
                e.rate = 10;
                e.lifetime = new FloatRange(1, 3);
                e.startSpeed = new FloatRange(0.5f, 2);
                e.spread = 90;
                e.seed = 42;
            });
            using var _ = host;
            // Starts the emitter by itself, with no Play and no host step. After five seconds the
            // burst is gone, and 10 a second with lifetimes of 1 to 3 seconds leaves roughly 10 to
            // 30 alive.
            emitter.Simulate(5);
            Assert.True(emitter.IsPlaying);
            Assert.InRange(emitter.AliveCount, 10, 35);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void DrawEmitsOneQuadPerParticleColouredByAge()
    {
        var (host, emitter) = Make(e =>
        {
            e.burstCount = 3;
            e.startSize = new FloatRange(0.5f);
            e.startSpeed = new FloatRange(0);
            e.lifetime = new FloatRange(2);
            e.colorOverLife = ColorGradient.Between(Color.Red, Color.Blue);
            e.sprite = TestSprites.Make("spark", 50);
        });
        using var _ = host;
        host.Step();
        emitter.Play();
        host.StepSeconds(1f);
        var list = new DrawList();
        emitter.Draw(list);
        // Three particles give three quads of two triangles, six vertices each. They share one
        // texture, so a single command draws them.
        Assert.Equal(18, list.Vertices.Length);
        Assert.Single(list.Commands.ToArray());
        Assert.Same(emitter.sprite!.Texture, list.Commands[0].Texture);
        var c = list.Vertices[0].Color;
        // At age 1 of 2 the colour is halfway from red to blue, about 0.5 of each.
        Assert.InRange(c.R, 0.45f, 0.55f);
        Assert.InRange(c.B, 0.45f, 0.55f);
        var width = list.Vertices[1].Position.X - list.Vertices[0].Position.X;
        Assert.Equal(0.5f, width, 4);
        Assert.True(emitter.TryGetWorldBounds(out var bounds));
        // With no speed all three particles lie at the origin, so the bounds are a single quad of
        // 0.5 centred there. With none alive there are no bounds to give, and the result is false.
        Assert.Equal(new RectF(-0.25f, -0.25f, 0.5f, 0.5f), bounds);
        emitter.Clear();
        Assert.False(emitter.TryGetWorldBounds(out var none));
        Assert.Equal(default, none);
    }
}

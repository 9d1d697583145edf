/*
 * Checks the small visual effect components one by one in a headless host. A test builds the scene
 * objects by hand, wires the component's public fields, steps the host so that the component runs,
 * and compares the resulting alpha, scale, colour or position. The fields are wired before the
 * step that is meant to use them. Named events live in a static registry that outlasts a host, so
 * the test using them clears it first.
 */
using System.Numerics;
using Lumora.Engine.Animation.Particles;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.Game.Core.Events;
using Lumora.Game.Presentation.Effects;

namespace Lumora.Game.Tests.Presentation.Effects;

public class EffectComponentsTests
{
    /// <summary>
    /// Returns the sprites typed as well, because the effect's own fields need a cast before alpha
    /// and shader values can be read.
    /// </summary>
    private static (TransitionEffect3 Effect, SpriteRenderer Old, SpriteRenderer New) Flash(HeadlessHost host)
    {
        var root = host.Scene.CreateObject("Oven");
        var effect = root.AddComponent<TransitionEffect3>();
        effect.sr1 = host.Scene.CreateObject("Old", root).AddComponent<SpriteRenderer>();
        effect.sr2 = host.Scene.CreateObject("New", root).AddComponent<SpriteRenderer>();
        return (effect, (SpriteRenderer)effect.sr1, (SpriteRenderer)effect.sr2);
    }

    /// <summary>
    /// The rows sample both ends of the fade and two points in the middle. Near the start only the
    /// old sprite is active, near the end only the new one, and in between both are.
    /// </summary>
    [Theory]
    // state, old active, new active, old alpha, new alpha, old scale, new scale, old flash, new flash
    [InlineData(0.05f, true, false, 1f, 1f, 1.05f, 1f, 0.05f, 0.95f)]
    [InlineData(0.3f, true, true, 1f, 1f, 1.1f, 1.05f, 0.1f, 0.55f)]
    [InlineData(0.8f, true, true, 0.5f, 1f, 1.025f, 1.1f, 0.775f, 0.1f)]
    [InlineData(0.95f, false, true, 1f, 1f, 1f, 1.05f, 0.95f, 0.05f)]
    public void TheFlashCrossFadeFollowsItsState(float state, bool oldOn, bool newOn, float oldAlpha, float newAlpha, float oldScale, float newScale, float oldFlash, float newFlash)
    {
        using var host = new HeadlessHost();
        var (effect, old, fresh) = Flash(host);
        // The new look starts hidden in an authored document; the effect shows it when its time comes.
        fresh.Alpha = 0.2f;
        // Late states are reached by way of 0.3, where the second row shows both sprites active at
        // full alpha. The new sprite's alpha of 0.2 set above is thereby raised before the late
        // state is checked.
        if (state >= 0.5f) effect.state = 0.3f;
        host.Step();
        effect.state = state;
        host.Step();

        Assert.Equal((oldOn, newOn), (old.SceneObject.ActiveSelf, fresh.SceneObject.ActiveSelf));
        // Below 0.1 the new sprite is still hidden and its authored alpha of 0.2 has not been
        // replaced, so the row's alphas are not compared.
        if (state >= 0.1f)
        {
            Assert.Equal(oldAlpha, old.Alpha, 3);
            Assert.Equal(newAlpha, fresh.Alpha, 3);
        }
        // Scale is compared only for a sprite that is showing; the row's value for a hidden one is
        // a filler. The flash amount is compared for both, hidden or not.
        if (oldOn) Assert.Equal(oldScale, old.Transform.LocalScale.X, 3);
        if (newOn) Assert.Equal(newScale, fresh.Transform.LocalScale.X, 3);
        Assert.Equal(oldFlash, old.GetFloat(TransitionEffect3.FlashAmount), 3);
        Assert.Equal(newFlash, fresh.GetFloat(TransitionEffect3.FlashAmount), 3);
    }

    /// <summary>
    /// With sens at 2 the expected alphas follow 1 - |offset| / 5, held at 0: an offset of 2.5 to
    /// either side gives 0.5, and 9 gives 0 instead of a negative alpha.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(-2.5f, 0.5f)]
    [InlineData(5f, 0f)]
    [InlineData(9f, 0f)]
    public void TheCameraSpriteFadesWithDistance(float offset, float alpha)
    {
        using var host = new HeadlessHost();
        var cam = host.Scene.CreateObject("Camera");
        // The camera also differs by 3 in height and 10 in depth, yet an offset of 0 must give
        // full alpha, so only the horizontal distance may count.
        cam.Transform.Position = new Vector3(10 + offset, 3, -10);
        var o = host.Scene.CreateObject("Sign");
        o.Transform.Position = new Vector3(10, 0, 0);
        var effect = o.AddComponent<TransitionEffect4>();
        effect.cam = cam;
        effect.sr = o.AddComponent<SpriteRenderer>();
        effect.sens = 2f;
        host.Step();

        Assert.Equal(alpha, ((SpriteRenderer)effect.sr).Alpha, 4);
    }

    [Fact]
    public void TheCameraSpriteIsSwitchedByNamedEventsUntilDestroyed()
    {
        // Listeners left in the static registry by another test would spoil the counts at the end.
        EventDelegate.Clear();
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Sign");
        var effect = o.AddComponent<TransitionEffect4>();
        var sprite = o.AddComponent<SpriteRenderer>();
        effect.sr = sprite;
        host.Step();

        EventDelegate.GetEvent(TransitionEffect4.OffEvent).Trigger();
        Assert.False(sprite.Enabled);
        EventDelegate.GetEvent(TransitionEffect4.OnEvent).Trigger();
        Assert.True(sprite.Enabled);

        host.Scene.Destroy(o);
        // The listener counts are read after a frame has run, which gives the destroyed component
        // the chance to unsubscribe.
        host.Step();
        Assert.Equal(0, EventDelegate.GetEvent(TransitionEffect4.OnEvent).ListenerCount);
        Assert.Equal(0, EventDelegate.GetEvent(TransitionEffect4.OffEvent).ListenerCount);
    }

    /// <summary>
    /// Progress runs from startPos to endPos, so x = 9 is a tenth of the way. The slide matches the
    /// fade: its distance from the centre is 13 * (1 - alpha), negative on the way in and positive
    /// on the way out. Alpha 0.5 therefore gives -6.5 at x = 9 and 6.5 at x = 1, and positions
    /// beyond either end stay at 13 and alpha 0.
    /// </summary>
    [Theory]
    [InlineData(11f, 0f, -13f)]
    [InlineData(9f, 0.5f, -6.5f)]
    [InlineData(5f, 1f, 0f)]
    [InlineData(1f, 0.5f, 6.5f)]
    [InlineData(-1f, 0f, 13f)]
    public void TheSweepFadesInAndOutAndSlidesAcross(float x, float alpha, float localX)
    {
        using var host = new HeadlessHost();
        var car = host.Scene.CreateObject("Scooter");
        car.Transform.Position = new Vector3(x, 0, 0);
        var sweep = car.AddComponent<TransitionEffect2>();
        // The sweep runs from right to left: start at 10, end at 0.
        sweep.startPos = new Vector3(10, 0, 0);
        sweep.endPos = new Vector3(0, 0, 0);
        sweep.apply = true;
        var light = host.Scene.CreateObject("Light", car).AddComponent<SpriteRenderer>();
        sweep.effect = light;
        host.Step();

        Assert.Equal(alpha, light.Alpha, 4);
        Assert.Equal(localX, light.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void BirdsComeBackOnTheRightAtTheSameHeight()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Birds");
        // Already past the left edge, so one frame is enough. The result is exactly 45: the
        // overshoot of 0.2 is not carried over to the right side.
        o.Transform.Position = new Vector3(-45.2f, 7, 3);
        o.AddComponent<Birds>();
        host.Step();
        Assert.Equal(new Vector3(45, 7, 3), o.Transform.Position);
    }

    [Fact]
    public void BirdsAndTheRotorMoveInRealTime()
    {
        using var host = new HeadlessHost();
        // With game time stopped, movement can only come from unscaled time.
        host.App.Time.TimeScale = 0f;
        var birds = host.Scene.CreateObject("Birds");
        birds.AddComponent<Birds>().speed = 3f;
        var fan = host.Scene.CreateObject("Fan");
        var rotate = fan.AddComponent<Rotate>();
        rotate.axis = new Vector3(1, 0, 2);
        rotate.speed = 45f;
        host.StepSeconds(1f);

        Assert.Equal(-3f, birds.Transform.Position.X, 2);
        // Only the z part of the axis turns the object, and the axis is not normalised: 2 * 45
        // degrees in one second is 90. A normalised axis would give about 40.
        Assert.Equal(90f, fan.Transform.LocalRotation, 1);
    }

    /// <summary>
    /// The sign of the body's x scale mirrors the horizontal shift, so a target at x = 5 is
    /// followed at 7 or at 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(-1f, -2f)]
    public void APursuerKeepsItsShiftOnTheSideTheTargetFaces(float facing, float expectedX)
    {
        using var host = new HeadlessHost();
        var mother = host.Scene.CreateObject("Mother");
        var body = host.Scene.CreateObject("Body", mother);
        body.Transform.LocalScale = new Vector3(facing, 1, 1);
        var bubble = host.Scene.CreateObject("Bubble", mother);
        bubble.Transform.LocalPosition = new Vector3(0, 0, 4);
        var pursuer = bubble.AddComponent<Pursuer>();
        pursuer.target = mother;
        pursuer.scaleFactor = body;
        pursuer.shift = new Vector3(2, 1, 9);
        host.Step();
        // The first frame detaches the bubble, so from here on it no longer moves with its parent
        // and has to chase the target itself.
        Assert.Null(bubble.Parent);

        mother.Transform.Position = new Vector3(5, 0, 0);
        // Three seconds give the chase time to close to within two decimals.
        host.StepSeconds(3f);

        var p = bubble.Transform.Position;
        Assert.Equal(5f + expectedX, p.X, 2);
        // Height may vary around the shift of 1, so a range is checked. Depth stays at the
        // bubble's own 4 and ignores the shift's z of 9.
        Assert.InRange(p.Y, 1f - 0.55f, 1f + 0.55f);
        Assert.Equal(4f, p.Z);
    }

    [Fact]
    public void TheCrossFadeOfTwoImagesFollowsItsValue()
    {
        using var host = new HeadlessHost();
        var o = host.Scene.CreateObject("Flash");
        var fade = o.AddComponent<Flashbacker>();
        fade.im1 = host.Scene.CreateObject("A", o).AddComponent<Image>();
        fade.im2 = host.Scene.CreateObject("B", o).AddComponent<Image>();
        fade.val = 0.25f;
        host.Step();

        // The first image takes the value as its alpha and the second takes the rest, 1 - 0.25 =
        // 0.75.
        Assert.Equal(0.25f, fade.im1.Color.A, 4);
        Assert.Equal(0.75f, fade.im2.Color.A, 4);
    }

    [Fact]
    public void LerpPositionPlacesItsObjectBetweenTheTwoClamped()
    {
        using var host = new HeadlessHost();
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B");
        b.Transform.Position = new Vector3(4, 8, 0);
        var o = host.Scene.CreateObject("Coin");
        var lerp = o.AddComponent<LerpPosition>();
        lerp.startPos = a;
        lerp.targetPos = b;
        lerp.lerp = 0.25f;
        host.Step();
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.Position);

        // A factor above 1 is held at 1, so the object stops on the target instead of flying past
        // it.
        lerp.lerp = 3f;
        host.Step();
        Assert.Equal(new Vector3(4, 8, 0), o.Transform.Position);
    }

    [Fact]
    public void TheSparkleSpreadsOverTheSpriteStartsUnderWayAndFollowsItsAmount()
    {
        using var host = new HeadlessHost();
        var target = host.Scene.CreateObject("Fridge");
        target.Transform.LocalScale = new Vector3(2, 1, 1);
        var sprite = target.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("fridge", new Texture("fridge", 100, 200));
        var o = host.Scene.CreateObject("Sparkle");
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.rate = 20f;
        emitter.lifetime = new FloatRange(10f);
        var particlesRenderer = o.AddComponent<SpriteRenderer>();
        var effect = o.AddComponent<TransitionEffect>();
        effect.ps = emitter;
        effect.mat = particlesRenderer;
        effect.amount = 0.6f;
        var calls = new List<string>();
        effect.onSwap.AddListener(() => calls.Add("swap"));
        effect.onFinish.AddListener(() => calls.Add("finish"));

        // No frame runs between Play and the checks below, so the shape, the particles already
        // alive and the alpha must all be set inside Play.
        effect.Play(sprite);

        // The area is the sprite's world size at 100 pixels to a unit: 100 / 100 * 2 wide, because
        // of the target's scale, and 200 / 100 * 1 high.
        Assert.Equal(new Vector2(2, 2), emitter.shapeSize);
        Assert.True(emitter.IsPlaying);
        // More particles than a burst alone would give shows that the emitter starts as if it had
        // been running for a while.
        Assert.True(emitter.AliveCount > emitter.burstCount);
        Assert.Equal(0.6f, particlesRenderer.Alpha, 4);

        effect.amount = 0.2f;
        // Later changes of the amount reach the renderer only when a frame runs.
        host.Step();
        Assert.Equal(0.2f, particlesRenderer.Alpha, 4);

        effect.SetOrder("Effects", 12);
        Assert.Equal(("Effects", 12), (emitter.SortingLayerName, emitter.SortingOrder));
        effect.Swap();
        effect.Finish();
        Assert.Equal(new[] { "swap", "finish" }, calls);
    }
}

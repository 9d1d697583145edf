/*
 * Drives TargetsFly and Like on a bare headless scene, without a level. Banner builds a TargetsFly
 * with a main icon, a score icon and extra icons switched on or off as asked; the test catches the
 * fly signal on the bus and checks the copies in its payload, then the state after Fly and after
 * Reset. The Like test sets simple one-second curves, so the values at the start and the end are
 * known exactly.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Levels.Goals;

namespace Lumora.Game.Tests.Levels.Goals;

/// <summary>The goal icons' hand-over from the banner to the HUD, and the like popup.</summary>
public sealed class GoalPresentationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DataBus bus = new();

    public void Dispose() => host.Dispose();

    private Scene Scene => host.Scene;

    private TargetsFly Banner(params bool[] extrasOn)
    {
        var banner = Scene.CreateObject("Banner");
        var fly = banner.AddComponent<TargetsFly>();
        fly.databus = bus;
        fly.smileIcon = Scene.CreateObject("Smile", banner);
        // Position and scale differ from the defaults, so a copy that failed to take them over
        // would show.
        fly.smileIcon.Transform.Position = new Vector3(3, 4, 0);
        fly.smileIcon.Transform.LocalScale = new Vector3(2, 2, 1);
        fly.scoreIcon = Scene.CreateObject("Score", banner);
        for (var i = 0; i < extrasOn.Length; i++)
        {
            var icon = Scene.CreateObject("Extra" + i, banner);
            icon.SetActive(extrasOn[i]);
            fly.extraTargetsIcons.Add(icon);
        }
        return fly;
    }

    [Theory]
    // Two extra goals of three icons: the first two fly.
    [InlineData(new[] { true, true, false }, 2)]
    // The first icon off: none of the extra icons flies.
    [InlineData(new[] { false, true }, 0)]
    public void TheBannerSendsCopiesOfItsActiveIconsUpToTheFirstOneOff(bool[] extrasOn, int sent)
    {
        var fly = Banner(extrasOn);
        IDataProvider? payload = null;
        // The handler must be in place before Fly, as the payload is read from this signal alone.
        bus.OnSignal(TargetsFly.FlySignal, (_, data) => payload = data);

        fly.Fly();

        Assert.NotNull(payload);
        Assert.Equal(sent, payload!.Get<int>("NumExtraTargets"));
        for (var i = 0; i < extrasOn.Length; i++)
        {
            SceneObject? copy = null;
            // With icons on, on, off, the keys ExtraTargetIcon0 and ExtraTargetIcon1 exist and
            // ExtraTargetIcon2 does not. With off, on, neither exists, although the second icon is
            // active.
            Assert.Equal(i < sent, payload.Has("ExtraTargetIcon" + i, ref copy));
        }
        var main = payload.Get<SceneObject>("MainTargetIcon");
        Assert.NotSame(fly.smileIcon, main);
        Assert.Same(fly.smileIcon!.Parent, main.Parent);
        Assert.Equal(new Vector3(3, 4, 0), main.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), main.Transform.LocalScale);
        Assert.False(fly.smileIcon.ActiveSelf);
        Assert.False(fly.scoreIcon!.ActiveSelf);

        fly.Reset();
        Assert.True(fly.smileIcon.ActiveSelf);
        // Reset switches on every extra icon, even those that were off before the flight.
        Assert.All(fly.extraTargetsIcons, icon => Assert.True(icon!.ActiveSelf));
    }

    [Fact]
    public void TheLikeRisesFadesAndSwitchesOffAndSwitchedOnAgainStartsFromTheBeginning()
    {
        var popup = Scene.CreateObject("Like");
        // The popup stays off while its renderer and curves are set, so its run starts with them
        // in place.
        popup.SetActive(false);
        var sprite = Scene.CreateObject("Sprite", popup).AddComponent<SpriteRenderer>();
        var like = popup.AddComponent<Like>();
        like.sr = sprite;
        // Over one second the height goes from 0 to 2, the alpha from 1 to 0 and the scale from 1
        // to 3.
        like.posCurve = AnimationCurve.Linear(0, 0, 1, 2);
        like.alphaCurve = AnimationCurve.Linear(0, 1, 1, 0);
        like.scaleCurve = AnimationCurve.Linear(0, 1, 1, 3);

        popup.SetActive(true);
        host.Step();
        // One decimal only, since the first frame may already have taken a little off the alpha.
        Assert.Equal(1f, sprite.Color.A, 1);
        // Stepping past the curves' one second shows that the values hold at their last keys.
        host.StepSeconds(1.1f);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(2f, sprite.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, sprite.Color.A, 3);
        Assert.Equal(3f, sprite.Transform.LocalScale.X, 3);

        popup.SetActive(true);
        // No step comes between, so switching the popup on must itself put time, height and scale
        // back.
        Assert.Equal(0f, like.time);
        Assert.Equal(0f, sprite.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, sprite.Transform.LocalScale.X, 3);
    }
}

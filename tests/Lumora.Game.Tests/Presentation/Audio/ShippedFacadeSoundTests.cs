using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Levels;
using Lumora.Game.Presentation.Audio;
using Lumora.Game.Presentation.Cameras;
using Lumora.Game.Presentation.Effects;
using Lumora.Game.Tests.Levels.Screens;

namespace Lumora.Game.Tests.Presentation.Audio;

/// <summary>The sound of the shipped house's facade: the in-house ambience and the switch sounds as the camera zooms across the facade.</summary>
public sealed class ShippedFacadeSoundTests
{
    private static ScreensFixture Started(int width, int height)
    {
        var f = new ScreensFixture();
        // The facade takes the window's shape when it starts: it shows when the house view is wider than its threshold.
        f.Host.App.ScreenWidth = width;
        f.Host.App.ScreenHeight = height;
        Assert.True(f.Host.StepUntil(() => f.Count(GameActions.AllModulesInitialized) >= 1, 600), "the scene never got ready");
        return f;
    }

    private static int Heard(ScreensFixture f, string clip) =>
        f.Log.Messages(LogLevel.Log).Count(m => m.StartsWith("[SFX] Started '" + clip + "'", StringComparison.Ordinal));

    private static float Ambience => SFXPlayer.groupsVolumes.TryGetValue(FacadeSound.AmbienceGroup, out var v) ? v : 1f;

    [Fact]
    public void TheFacadeSoundSitsOnTheHousesFacadeAndInA16By9WindowFadesTheAmbienceInSilently()
    {
        using var f = Started(1280, 720);
        var sound = f.Panel<FacadeSound>();

        Assert.Same(House.instance!.facade, sound.SceneObject);
        Assert.Same(sound.SceneObject.GetComponent<HideForeground>(), sound.facade);
        Assert.True(sound.facade!.fadeOut, "the house view at 16:9 shows the interior");
        f.Host.StepSeconds(4);
        Assert.Equal(1f, Ambience);
        Assert.Equal(0, Heard(f, FacadeSound.IndoorClip) + Heard(f, FacadeSound.OutdoorClip));
    }

    [Fact]
    public void TheFacadeHidingAndComingBackPlaysEachSwitchOnceAndTheAmbienceFollowsIt()
    {
        // A wide window: the house is seen from outside first.
        using var f = Started(1920, 800);
        var facade = (HideForeground)f.Panel<FacadeSound>().facade!;
        Assert.False(facade.fadeOut, "size " + facade.size + " of " + facade.threshold);
        f.Host.StepSeconds(1);
        Assert.Equal(0, Heard(f, FacadeSound.IndoorClip) + Heard(f, FacadeSound.OutdoorClip));

        // The camera's zoom decides the facade (a cutscene's camera moves it so; the house view's
        // panels hold the player's wheel).
        var camera = f.Panel<CameraController>();
        camera.Zoom(2f, instant: true, 0.1f);
        f.Host.Step();
        Assert.Equal(1, Heard(f, FacadeSound.IndoorClip));
        f.Host.StepSeconds(0.5f);
        Assert.InRange(Ambience, 0.05f, 0.95f);
        f.Host.StepSeconds(3);
        Assert.Equal(1f, Ambience);

        camera.Zoom(1f, instant: true, 0.1f);
        f.Host.Step();
        Assert.Equal(1, Heard(f, FacadeSound.OutdoorClip));
        f.Host.StepSeconds(3);
        Assert.Equal(0f, Ambience);
        Assert.Equal(1, Heard(f, FacadeSound.IndoorClip));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}

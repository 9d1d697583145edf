/*
 * Steps Music frame by frame through a MusicFixture and checks which of its sources play, how loud
 * and from what position. Two inputs drive it: the camera's view size compared with the threshold,
 * and bus signals such as GameStarted and GamePaused. A typical test sets the view size, calls
 * Start, which implements the music and reports a level, and then steps until IsTransition is
 * false. LevelController, SFXPlayer, EventDelegate and MusicCamera.instance are static, so
 * whatever a test leaves in them can reach the next one.
 */
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;
using Lumora.Game.Core.Events;
using Lumora.Game.Core.Levels;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Presentation.Audio;

public class MusicTests
{
    /// <summary>
    /// Seconds in one host step; the expected volumes and position ranges are multiples of it.
    /// </summary>
    private const float Frame = 1f / 30f;

    [Fact]
    public void AtThreshold11TheInsideTrackStaysUpTo11_03AndTheOutsidePairFadesInPast11_05AtRate3()
    {
        using var m = new MusicFixture();
        m.ViewSize(10.9f);
        m.Start();
        Assert.Equal(1, m.Reports);
        Assert.True(m.Source.IsPlaying);
        Assert.Same(m.Menu, m.Source.Clip);
        Assert.Same(m.Outside, m.Alternative.Clip);
        Assert.Equal(11f, m.Music.threshold);

        // Creeps past the threshold of 11 but stays short of 11.05, so no fade may begin on the
        // way.
        for (var size = 10.9f; size <= 11.03f; size += 0.01f)
        {
            m.ViewSize(size);
            m.F.Host.Step();
        }
        Assert.True(m.Source.IsPlaying);
        Assert.False(m.Alternative.IsPlaying);
        Assert.False(m.Music.IsTransition);
        Assert.Equal(1f, m.Source.Volume);

        m.ViewSize(11.06f);
        m.F.Host.Step();
        Assert.True(m.Music.IsTransition);
        Assert.True(m.Alternative.IsPlaying && m.Additional.IsPlaying);

        m.F.Host.Step();
        // The step that crossed 11.05 only started the sources. This one moves the volumes by 3
        // per second × 1/30 s = 0.1, which puts the outside pair at 0.1 and the inside track at
        // 0.9.
        Assert.Equal(3f * Frame, m.Alternative.Volume, 4);
        Assert.Equal(3f * Frame, m.Additional.Volume, 4);
        Assert.Equal(1f - 3f * Frame, m.Source.Volume, 4);

        Assert.True(m.F.Host.StepUntil(() => !m.Music.IsTransition, 120));
        Assert.False(m.Source.IsPlaying);
        Assert.Equal(1f, m.Alternative.Volume);
        Assert.Equal(0f, m.Source.Volume);
    }

    [Fact]
    public void TheInsideTrackComesBackBelowTheThresholdAndTheFadeFollowsTheThresholdAlone()
    {
        using var m = new MusicFixture();
        m.ViewSize(12f);
        m.Start();
        Assert.True(m.F.Host.StepUntil(() => !m.Music.IsTransition, 200));
        Assert.False(m.Source.IsPlaying);

        // Under 11.05 but still over 11: coming back, the inside track waits until the size is
        // below the threshold itself.
        m.ViewSize(11.02f);
        m.F.Host.Step(5);
        Assert.False(m.Source.IsPlaying);

        m.ViewSize(10.99f);
        m.F.Host.Step(3);
        Assert.True(m.Source.IsPlaying);
        Assert.True(m.Music.IsTransition);
        Assert.True(m.Source.Volume > 0f);

        // Turning back out mid-fade reverses it at once, with no hysteresis.
        m.ViewSize(11.01f);
        // A size of 11.01 is too small to start a fade from rest, so a rising volume here shows
        // that a running fade only asks which side of 11 the size is on.
        var before = m.Alternative.Volume;
        m.F.Host.Step();
        Assert.True(m.Alternative.Volume > before);
        Assert.True(m.F.Host.StepUntil(() => !m.Music.IsTransition, 200));
        Assert.False(m.Source.IsPlaying);
        Assert.True(m.Alternative.IsPlaying);
    }

    [Fact]
    public void PausingStartsThePauseTrackAtTheGameplayPositionWithGroupZeroSilentAndFadesItByRealTime()
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);
        m.Start();
        m.Bus.Signal(GameActions.GameStarted);
        Assert.Same(m.Gameplay, m.Source.Clip);
        Assert.Same(m.Pause, m.Alternative.Clip);
        // Lets the opening fade end and brings the gameplay track some 2 s in, so a pause track
        // that began at 0 would fail the position check.
        m.F.Host.StepSeconds(2f);
        Assert.False(m.Music.IsTransition);
        var click = SFXPlayer.Play(AudioFixture.Clip("tap"), true, false, 1f, 0);

        m.Bus.Signal(GameActions.GamePaused);
        // There is no step between the signal and this check: group 0 is silenced while the signal
        // is handled, and a click already playing goes with it.
        Assert.Equal(0f, click.volume);
        Assert.Equal(0f, SFXPlayer.groupsVolumes[0]);
        // With scaled time standing still, the fade can only finish if it counts real time.
        m.F.Host.App.Time.TimeScale = 0f;
        var gameplayAt = m.Source.PlaybackTime;
        m.F.Host.Step();

        Assert.True(m.Alternative.IsPlaying);
        // The position is handed over and then runs on during the step, hence the allowance of two
        // frames.
        Assert.InRange(m.Alternative.PlaybackTime, gameplayAt, gameplayAt + 2 * Frame);
        Assert.True(m.Music.IsTransition);
        Assert.True(m.F.Host.StepUntil(() => !m.Music.IsTransition, 60));
        Assert.Equal(1f, m.Alternative.Volume);
        Assert.False(m.Source.IsPlaying);
        Assert.Equal(0f, SFXPlayer.groupsVolumes[0]);

        m.F.Host.StepSeconds(1f);
        var pauseAt = m.Alternative.PlaybackTime;
        m.Bus.Signal(GameActions.GameUnpaused);
        m.F.Host.Step();
        Assert.True(m.Source.IsPlaying);
        Assert.InRange(m.Source.PlaybackTime, pauseAt, pauseAt + 2 * Frame);
        Assert.Equal(1f, SFXPlayer.groupsVolumes[0]);
        // TimeScale is still 0, so the fade back to the gameplay track runs on real time as well.
        Assert.True(m.F.Host.StepUntil(() => !m.Music.IsTransition, 60));
        Assert.False(m.Alternative.IsPlaying);
        Assert.Equal(1f, m.Source.Volume);
    }

    [Fact]
    public void ATrackOfAnotherLengthTakesUpTheSameShareOfItsLoopInsteadOfAWrappedPosition()
    {
        // The pause track is 10 s long against 20 s for the gameplay track, so a position carried
        // over is halved.
        using var m = new MusicFixture(pauseSeconds: 10f);
        m.ViewSize(10f);
        m.Start();
        m.Bus.Signal(GameActions.GameStarted);
        m.F.Host.StepSeconds(15f);
        var gameplayAt = m.Source.PlaybackTime;

        m.Bus.Signal(GameActions.GamePaused);
        m.F.Host.Step();

        // Wrapped, 15 s of a 10 s loop would be 5 s in; the same share of the loop is 7.5 s.
        Assert.InRange(m.Alternative.PlaybackTime, gameplayAt / 2f, gameplayAt / 2f + 2 * Frame);
    }

    [Fact]
    public void SwitchingMusicOffSilencesBothSourcesOnTheNextFrameAndSwitchesTheEffectsByTheirKey()
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);
        m.Start();
        var settings = m.F.Host.App.Settings;
        settings.SetInt(Music.MusicOnKey, 0);
        settings.SetInt(Music.SfxOnKey, 0);

        // The keys are written before the signal because its handler reads them.
        m.Bus.Signal(Music.ButtonStateChanged);
        m.F.Host.Step();

        Assert.Equal(0f, m.Music.TargetVolume);
        Assert.Equal(0f, m.Source.Volume);
        Assert.Equal(0f, m.Alternative.Volume);
        Assert.False(m.Music.IsTransition);
        Assert.False(SFXPlayer.isOn);

        // Toggled again while already silent, the fade still ends.
        m.Bus.Signal(Music.ButtonStateChanged);
        m.F.Host.Step();
        Assert.False(m.Music.IsTransition);

        settings.SetInt(Music.MusicOnKey, 1);
        settings.SetInt(Music.SfxOnKey, 1);
        m.Bus.Signal(Music.ButtonStateChanged);
        // The effects are back as soon as the signal returns, without a step; the music needs
        // frames to fade up to 1.
        Assert.True(SFXPlayer.isOn);
        Assert.True(m.F.Host.StepUntil(() => !m.Music.IsTransition, 120));
        Assert.Equal(1f, m.Source.Volume);
    }

    [Fact]
    public void MusicSwitchedOffStartsSilentEvenWhenTheLevelIsReportedAlready()
    {
        using var m = new MusicFixture();
        m.F.Host.App.Settings.SetInt(Music.MusicOnKey, 0);
        m.ViewSize(10f);
        // Reported before Implement, the reverse of what Start does, so the music finds a level
        // waiting when it subscribes. The stored key has to count on that path too.
        m.ReportLevel(1, 3);

        m.Music.Implement(m.Bus, _ => { });
        m.F.Host.Step();

        // Switched off means playing at volume 0, not stopped.
        Assert.True(m.Source.IsPlaying);
        Assert.Equal(0f, m.Source.Volume);
    }

    [Theory]
    [InlineData(1, 1, "Level1CutsceneWatched", "AskMotherName")]
    [InlineData(1, 1, "Level1CutsceneWatched", "StartDialogue")]
    [InlineData(1, 15, "Level15CutsceneWatched", "StartDialogue")]
    [InlineData(2, 1, "House2Level1CutsceneWatched", "StartDialogue")]
    public void AnIntroNotYetWatchedHoldsTheMusicUntilItHandsOver(int house, int number, string key, string handOver)
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);
        m.Start(house, number);
        m.F.Host.Step(10);

        // The module reports itself ready while the music is still held, so an intro doesn't keep
        // the report back.
        Assert.Equal(1, m.Reports);
        Assert.False(m.Music.IsInited);
        Assert.False(m.Source.IsPlaying);
        Assert.Equal(0, m.F.Host.App.Settings.GetInt(key));

        EventDelegate.GetEvent(handOver).Trigger();
        m.F.Host.Step();

        Assert.True(m.Music.IsInited);
        Assert.True(m.Source.IsPlaying);
        // Whichever event came, the listeners on both must be gone, or a later trigger would reach
        // the music again.
        Assert.Equal(0, EventDelegate.GetEvent("StartDialogue").ListenerCount);
        Assert.Equal(0, EventDelegate.GetEvent("AskMotherName").ListenerCount);
    }

    [Theory]
    [InlineData(1, 1, "Level1CutsceneWatched")]
    [InlineData(1, 15, "Level15CutsceneWatched")]
    [InlineData(2, 1, "House2Level1CutsceneWatched")]
    public void AWatchedIntroOrAnyOtherLevelStartsTheMusicAtOnce(int house, int number, string key)
    {
        using var m = new MusicFixture();
        // Set before Start, since the report of the level is what decides whether to wait.
        m.F.Host.App.Settings.SetInt(key, 1);
        m.ViewSize(10f);

        m.Start(house, number);

        Assert.True(m.Music.IsInited);
        Assert.True(m.Source.IsPlaying);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 15)]
    [InlineData(2, 1)]
    public void ANamedLevelWithNoIntroCutsceneToHandOverStartsTheMusicAtOnce(int house, int number)
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);

        // Without an intro script in the level nothing would trigger the hand-over, and music that
        // waited would stay silent.
        m.Start(house, number, intro: false);

        Assert.True(m.Music.IsInited);
        Assert.True(m.Source.IsPlaying);
        Assert.Equal(0, EventDelegate.GetEvent("StartDialogue").ListenerCount);
    }

    [Fact]
    public void OnlyTheNamedLevelsWait()
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);

        // Level 15 is held in house 1 only, so an intro among the scripts isn't enough by itself
        // to make the music wait.
        m.Start(2, 15);

        Assert.True(m.Music.IsInited);
    }

    [Fact]
    public void TheCurrentHousesFacadeThresholdReplacesTheMusicsOwn()
    {
        using var m = new MusicFixture();
        var house = m.F.Host.Scene.CreateObject("House").AddComponent<House>();
        house.facade = m.F.Host.Scene.CreateObject("Facade", house.SceneObject);
        house.facade.AddComponent<FacadeSoundTests.FakeFacade>().threshold = 8f;
        house.Init();
        // A size of 9 lies between the facade's 8 and the usual 11, so a fade to the outside track
        // begins only if the facade's threshold is in use.
        m.ViewSize(9f);

        m.Start();
        m.F.Host.Step();

        Assert.Equal(8f, m.Music.threshold);
        Assert.True(m.Music.IsTransition);
        Assert.True(m.Alternative.IsPlaying);
    }

    [Fact]
    public void AHouseWithoutAFacadeLeavesTheMusicsOwnThreshold()
    {
        using var m = new MusicFixture();
        m.F.Host.Scene.CreateObject("House").AddComponent<House>().Init();
        // Differs from the usual 11, so a default written over it would show.
        m.Music.threshold = 9.5f;
        m.ViewSize(10f);

        m.Start();

        Assert.Equal(9.5f, m.Music.threshold);
    }

    [Fact]
    public void NothingMovesWithoutACamera()
    {
        using var m = new MusicFixture();
        m.Music.Camera = null;
        m.Start();
        m.F.Host.Step(5);

        Assert.True(m.Source.IsPlaying);
        Assert.False(m.Music.IsTransition);

        var camera = new MusicFixture.FakeCamera { orthographicSize = 20f };
        // With no camera of its own, the music takes this one up on the next step. Its view size
        // is 20 × 1280 / 720 × 0.82, about 29, far beyond the threshold.
        MusicCamera.instance = camera;
        try
        {
            m.F.Host.Step();
            Assert.Same(camera, m.Music.Camera);
            Assert.True(m.Music.IsTransition);
        }
        finally
        {
            // The field is static, so it is cleared even when a check fails; otherwise later tests
            // would find this camera.
            MusicCamera.instance = null;
        }
    }

    [Fact]
    public void AResetGoesBackToWaitingAndRestoresGroupZero()
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);
        m.Start();
        m.Bus.Signal(GameActions.GameStarted);
        m.Bus.Signal(GameActions.GamePaused);
        m.F.Host.Step();
        // The old level has to be cleared first, so that the music's Reset finds none reported and
        // goes back to waiting.
        Lumora.Game.Core.Levels.LevelController.Instance.Reset();

        m.Music.Reset(ok => m.Reports += ok ? 1 : 0);

        Assert.Equal(1f, SFXPlayer.groupsVolumes[0]);
        Assert.False(m.Music.IsInited || m.Music.IsGame || m.Music.IsPaused);
        Assert.Null(m.Music.CurrentLevel);
        // A reset doesn't cut the sound: the pause track plays on until a new level is reported.
        Assert.True(m.Alternative.IsPlaying);
        // Still the one report from Start; the callback given to Reset is called when the next
        // level arrives.
        Assert.Equal(1, m.Reports);

        m.ReportLevel(1, 4);
        Assert.Equal(2, m.Reports);
        Assert.True(m.Music.IsInited);
        Assert.Same(m.Menu, m.Source.Clip);
        Assert.Equal(4, m.Music.CurrentLevel?.levelNumber);
    }

    [Fact]
    public void AResetDuringAnIntroLetsGoOfBothHandOvers()
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);
        // Level 1 of house 1 with an unwatched intro, so the music is listening for the hand-over
        // when it is reset.
        m.Start(1, 1);
        Lumora.Game.Core.Levels.LevelController.Instance.Reset();

        m.Music.Reset(_ => { });
        EventDelegate.GetEvent("AskMotherName").Trigger();

        Assert.False(m.Music.IsInited);
        Assert.Equal(0, EventDelegate.GetEvent("AskMotherName").ListenerCount);
    }

    [Fact]
    public void DestroyedMusicHearsTheBusNoMore()
    {
        using var m = new MusicFixture();
        m.ViewSize(10f);
        m.Start();
        m.F.Host.Scene.Destroy(m.Music.SceneObject);
        // Gives the destruction a frame to take effect before the signal is sent.
        m.F.Host.Step();

        m.Bus.Signal(GameActions.GamePaused);

        // Passes when group 0 has no entry or a factor other than 0; it fails only if the pause
        // was still heard and silenced the group.
        Assert.False(SFXPlayer.groupsVolumes.TryGetValue(0, out var factor) && factor == 0f);
    }
}

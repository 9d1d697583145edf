/*
 * Drives FacadeSound with a fake facade and checks two results: the indoor and outdoor switch
 * clips played through SFXPlayer, and the volume factor of the ambience group. Each test builds a
 * Rig, sets flags on its facade, steps the host and then reads the static state of SFXPlayer. A
 * flag has to be followed by a step before its effect is looked for.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Scenes;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Presentation.Audio;

public class FacadeSoundTests
{
    /// <summary>
    /// Holds what a test sets and reacts to nothing; the music tests attach it too, to give a house
    /// a threshold.
    /// </summary>
    public sealed class FakeFacade : Component, IHouseFacade
    {
        public float threshold { get; set; } = 11f;

        public bool fadeOut { get; set; }

        public bool disabled { get; set; }
    }

    private sealed class Rig : IDisposable
    {
        public readonly AudioFixture F = new();
        public readonly AudioClip Indoor = AudioFixture.Clip(FacadeSound.IndoorClip, 0.3f);
        public readonly AudioClip Outdoor = AudioFixture.Clip(FacadeSound.OutdoorClip, 0.3f);
        public readonly FakeFacade Facade;
        public readonly FacadeSound Sound;

        /// <summary>
        /// The clips are registered under the names FacadeSound exposes, and the flag is set before
        /// the first step, so startHidden is the state the sound begins with and not a change it
        /// sees.
        /// </summary>
        public Rig(bool startHidden = false)
        {
            var pack = new SoundsPack();
            pack.sounds.AddRange(new[] { Indoor, Outdoor });
            SFXLibrary.AddPack(pack);
            var house = F.Host.Scene.CreateObject("House");
            Facade = house.AddComponent<FakeFacade>();
            Facade.fadeOut = startHidden;
            Sound = house.AddComponent<FacadeSound>();
            Sound.facade = Facade;
            F.Host.Step();
        }

        public int Plays(AudioClip clip) => SFXPlayer.players.Count(p => ReferenceEquals(p.clip, clip));

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void UntilTheInteriorFirstShowsTheAmbienceGroupIsLeftAlone()
    {
        using var rig = new Rig();
        SFXPlayer.SetGroupVolume(3, 0.7f);

        rig.F.Host.Step(30);

        Assert.False(SFXPlayer.groupsVolumes.ContainsKey(FacadeSound.AmbienceGroup));
        Assert.Equal(0f, rig.Sound.Volume);
    }

    [Fact]
    public void HidingTheFacadeFadesTheAmbienceInAndPlaysTheIndoorSwitchOnce()
    {
        using var rig = new Rig();
        var voice = SFXPlayer.Play(AudioFixture.Clip("idle_voice", 30f), true, false, 1f, FacadeSound.AmbienceGroup);

        rig.Facade.fadeOut = true;
        rig.F.Host.Step();

        Assert.Equal(1, rig.Plays(rig.Indoor));
        var factor = SFXPlayer.groupsVolumes[FacadeSound.AmbienceGroup];
        // One frame of 1/30 s moves the factor by 1.1 / 30, about 0.037; at that rate a full fade
        // takes some 0.9 s, well inside the 5 s stepped below.
        Assert.Equal(1.1f / 30f, factor, 4);
        Assert.Equal(factor, voice.volume, 4);

        rig.F.Host.StepSeconds(5f);
        Assert.Equal(1f, SFXPlayer.groupsVolumes[FacadeSound.AmbienceGroup]);
        Assert.Equal(1, rig.Plays(rig.Indoor));

        rig.Facade.fadeOut = false;
        rig.F.Host.Step();
        Assert.Equal(1, rig.Plays(rig.Outdoor));
        Assert.True(SFXPlayer.groupsVolumes[FacadeSound.AmbienceGroup] < 1f);
        rig.F.Host.StepSeconds(5f);
        Assert.Equal(0f, SFXPlayer.groupsVolumes[FacadeSound.AmbienceGroup]);
    }

    [Fact]
    public void AHeldFacadePlaysNoSwitchButStillFadesTheAmbience()
    {
        using var rig = new Rig();
        rig.Facade.disabled = true;

        rig.Facade.fadeOut = true;
        rig.F.Host.Step(3);

        Assert.Equal(0, rig.Plays(rig.Indoor));
        Assert.True(SFXPlayer.groupsVolumes[FacadeSound.AmbienceGroup] > 0f);

        // Let go, the change held back is heard.
        rig.Facade.disabled = false;
        rig.F.Host.Step();
        Assert.Equal(1, rig.Plays(rig.Indoor));
    }

    [Fact]
    public void AFacadeHiddenAtStartPlaysNoSwitch()
    {
        // Hidden before the first step, so there is no change from shown to hidden for the switch
        // clip to mark.
        using var rig = new Rig(startHidden: true);

        rig.F.Host.Step(3);

        Assert.Equal(0, rig.Plays(rig.Indoor));
    }
}

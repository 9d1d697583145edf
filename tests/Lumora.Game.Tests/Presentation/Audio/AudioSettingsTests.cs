/*
 * Checks that a source on the same object as AudioSettings goes silent when SFXPlayer.volume is 0
 * and returns to its starting 0.6 once that is 0.3, instead of taking on 0.3.
 */
using Lumora.Engine.Audio;
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Presentation.Audio;

public class AudioSettingsTests
{
    [Fact]
    public void ASourceFollowsTheMasterVolumeBetweenSilenceAndItsStartingVolume()
    {
        using var f = new AudioFixture();
        var o = f.Host.Scene.CreateObject("Ambience");
        var source = o.AddComponent<AudioSource>();
        source.Volume = 0.6f;
        o.AddComponent<AudioSettings>();
        f.Host.Step();

        SFXPlayer.volume = 0f;
        f.Host.Step();
        Assert.Equal(0f, source.Volume);

        SFXPlayer.volume = 0.3f;
        f.Host.Step();
        Assert.Equal(0.6f, source.Volume);
    }
}

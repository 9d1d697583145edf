/*
 * Checks the samples that Mix writes into an interleaved stereo buffer and how far each mix moves
 * its sources. The constructor attaches an output first, because frames then stop advancing
 * playback and only the test's own Mix calls do. Play starts a source in the host's scene, and the
 * expected samples follow from the clip, the volumes and the buffer length. Host, mixer and output
 * are made anew for each test.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;

namespace Lumora.Engine.Tests.Audio;

/// <summary>The mix itself, pulled the way the desktop output pulls it.</summary>
public sealed class AudioMixerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioMixer mixer;
    private readonly CountingOutput output = new();

    public AudioMixerTests()
    {
        mixer = host.App.Audio();
        mixer.AttachOutput(output);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looping is the default, so a short clip can fill a buffer of any length; tests about a
    /// clip's end pass false.
    /// </summary>
    private AudioSource Play(AudioClip clip, float volume = 1f, bool loop = true)
    {
        var source = host.Scene.CreateObject(clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.Play();
        return source;
    }

    private static AudioClip Constant(float value, int rate = AudioMixer.DefaultSampleRate, int frames = 1000) =>
        new("constant", rate, 1, Enumerable.Repeat(value, frames).ToArray());

    [Fact]
    public void MonoReachesBothSidesAtTheSourceAndListenerVolumes()
    {
        mixer.Volume = 0.5f;
        Play(Constant(0.5f), volume: 0.5f);
        var buffer = new float[64];
        mixer.Mix(buffer);

        // Clip value, source volume and listener volume multiply: 0.5 × 0.5 × 0.5 = 0.125 on both
        // sides.
        Assert.All(buffer, s => Assert.Equal(0.125f, s, 5));
    }

    [Fact]
    public void StereoKeepsItsSidesAndLoudSumsAreClipped()
    {
        Play(new AudioClip("stereo", AudioMixer.DefaultSampleRate, 2, new[] { 0.2f, -0.4f, 0.2f, -0.4f }));
        var buffer = new float[8];
        mixer.Mix(buffer);
        Assert.Equal(new[] { 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f }, buffer);

        Play(Constant(0.9f));
        mixer.Mix(buffer);
        // The left side sums to 0.2 + 0.9 = 1.1 and is clipped to 1; the right gives -0.4 + 0.9 =
        // 0.5. The sums carry float rounding, hence the tolerance.
        Assert.Equal(new[] { 1f, 0.5f }, buffer[..2], new FloatTolerance());
    }

    [Fact]
    public void ASlowerClipIsStretchedAndItsTimeFollowsTheMix()
    {
        var ramp = new AudioClip("ramp", AudioMixer.DefaultSampleRate / 2, 1, new[] { 0f, 0.5f, 1f, 0.5f, 0f, 0f, 0f, 0f });
        var source = Play(ramp, loop: false);
        var buffer = new float[10];
        mixer.Mix(buffer);

        // Every clip frame spans two output frames, halfway values between them.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, new[] { buffer[0], buffer[2], buffer[4], buffer[6], buffer[8] });
        // Ten floats are five stereo frames, and at half the output rate these use up 2.5 clip
        // frames.
        Assert.Equal(2.5f / ramp.SampleRate, source.PlaybackTime, 7);
    }

    [Fact]
    public void ANonLoopingSourceEndsInsideABufferAndTheRestIsSilent()
    {
        var source = Play(Constant(0.5f, frames: 3), loop: false);
        var buffer = new float[10];
        mixer.Mix(buffer);

        // Three mono frames fill six floats, and the last four must be written as silence.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f }, buffer);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AVolumeChangeGlidesAcrossOneBufferInsteadOfJumping()
    {
        var source = Play(Constant(1f));
        var buffer = new float[200];
        mixer.Mix(buffer);
        source.Volume = 0;
        mixer.Mix(buffer);

        // The step of two stays on the left side. Its 100 values must fall strictly from near 1 to
        // 0, so a jump at either end of the buffer would fail.
        for (var i = 2; i < buffer.Length; i += 2) Assert.True(buffer[i] < buffer[i - 2]);
        Assert.InRange(buffer[0], 0.98f, 1f);
        Assert.Equal(0f, buffer[^1], 5);
        // The glide belongs to one buffer only, so the next is exactly silent.
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void WhileAnOutputIsAttachedOnlyTheMixMovesTimeAndEachFramePumpsIt()
    {
        var source = Play(Constant(0.1f, frames: 44100));
        host.Step(10);
        // Ten frames pump the output ten times, yet the time stays at 0 because this output's Pump
        // never asks for a mix.
        Assert.Equal((0f, 10), (source.PlaybackTime, output.Pumps));

        mixer.DetachOutput(output);
        host.Step(3);
        // With no output left, three frames of 1/30 s move the time by 0.1 s. The long clip keeps
        // that short of a wrap.
        Assert.Equal(0.1f, source.PlaybackTime, 3);
    }

    [Fact]
    public void APausedListenerMixesSilenceAndHoldsTime()
    {
        var source = Play(Constant(0.5f));
        mixer.Paused = true;
        var buffer = new float[20];
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void MutedSourcesKeepTheirTime()
    {
        var source = Play(Constant(0.5f));
        source.Mute = true;
        var buffer = new float[20];
        mixer.Mix(buffer);
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        // Two mixes of 20 floats are 2 × 10 stereo frames, so 20 clip frames pass although nothing
        // is heard.
        Assert.Equal(20f / AudioMixer.DefaultSampleRate, source.PlaybackTime, 7);
    }

    private sealed class CountingOutput : IAudioOutput
    {
        public int Pumps { get; private set; }

        public void Pump() => Pumps++;
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values that count as equal must share a hash code, and a tolerance allows no finer hash
        /// than a constant.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

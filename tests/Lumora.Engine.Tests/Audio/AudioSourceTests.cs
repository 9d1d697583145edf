/*
 * Takes AudioSource through play, pause, stop, clip changes and disabling, and reads its flags and
 * playback time after a known number of frames. Source puts a speaker into the host's running
 * scene; the test then works its controls and steps the host. The clips hold only silence, since
 * time and state are what is compared. Where Play may be refused, a LogCapture is opened around
 * the call to see whether a warning was written.
 */
using Lumora.Engine.Audio;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Audio;

/// <summary>Sources in a headless run: no device pulls, so time advances with the frames (1/30 s each).</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// 500 mono frames at 1000 Hz last 0.5 s, or 15 host frames.
    /// </summary>
    private static AudioClip HalfSecond(string name = "half") => new(name, 1000, 1, new float[500]);

    private AudioSource Source(AudioClip? clip, bool loop = false)
    {
        var source = host.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void ANonLoopingSourceAdvancesWithTheFramesAndStopsAtItsEnd()
    {
        var source = Source(HalfSecond());
        source.Play();

        host.Step(9);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 3);

        // Eighteen frames in all are 0.6 s, past the 0.5 s end. Reaching the end also rewinds the
        // source and takes it off the mixer's playing count.
        host.Step(9);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(0, host.App.Audio().PlayingCount);
    }

    [Fact]
    public void ALoopingSourceWrapsAround()
    {
        var source = Source(HalfSecond(), loop: true);
        source.Play();

        host.Step(36);

        Assert.True(source.IsPlaying);
        // 36 frames are 1.2 s; two full loops of 0.5 s leave 0.2 s.
        Assert.Equal(0.2f, source.PlaybackTime, 3);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        var source = Source(HalfSecond());
        source.Play();
        host.Step(6);

        source.Pause();
        // One second is twice the clip's length, so a source that kept running while paused would
        // have ended.
        host.Step(30);
        // A tuple is compared exactly, so the time is rounded first.
        Assert.Equal((false, true, 0.2f), (source.IsPlaying, source.IsPaused, MathF.Round(source.PlaybackTime, 3)));

        source.UnPause();
        host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.PlaybackTime, 3);
    }

    [Fact]
    public void PlayStartsWhereAStoppedSourceWasSetAndRestartsAPlayingOne()
    {
        var source = Source(HalfSecond(), loop: true);
        // A time set on a stopped source is where Play begins: 0.35 s plus three frames gives 0.45
        // s.
        source.PlaybackTime = 0.35f;
        source.Play();
        host.Step(3);
        Assert.Equal(0.45f, source.PlaybackTime, 3);

        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        host.Step(3);
        source.Pause();
        // Play on a paused source starts over from 0; only UnPause goes on from the held position.
        source.Play();
        Assert.Equal((true, 0f), (source.IsPlaying, source.PlaybackTime));

        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.PlaybackTime));
        // A time beyond the clip wraps: 1.3 s less two lengths of 0.5 s is 0.3 s.
        source.PlaybackTime = 1.3f;
        Assert.Equal(0.3f, source.PlaybackTime, 3);
    }

    [Fact]
    public void ListenerPauseFreezesEverySourceAndVolumeZeroOnlySilencesThem()
    {
        var mixer = host.App.Audio();
        var source = Source(HalfSecond());
        source.Play();

        mixer.Paused = true;
        host.Step(6);
        // The listener's pause leaves the source's own state alone, so it still reports playing
        // while its time stands still.
        Assert.Equal((true, 0f), (source.IsPlaying, source.PlaybackTime));

        mixer.Paused = false;
        mixer.Volume = 0;
        host.Step(6);
        // Only the six frames after the pause count, giving 0.2 s; zero volume does not hold time
        // back.
        Assert.Equal(0.2f, source.PlaybackTime, 3);
    }

    [Fact]
    public void ASourcePlayedInTheFrameThatMadeTheMixerAdvancesThatFrame()
    {
        // Nothing here may ask for the mixer beforehand: the test depends on the component's Play,
        // in the middle of a frame, being its first use.
        host.Scene.CreateObject("player").AddComponent<PlaysOnFirstUpdate>().clip = HalfSecond();
        host.Step();
        var source = host.Scene.Find("player")!.GetComponent<AudioSource>()!;
        Assert.Equal(1f / 30f, source.PlaybackTime, 3);
    }

    [Fact]
    public void DisablingStopsAndADisabledSourceCannotPlay()
    {
        var source = Source(HalfSecond());
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        // The capture opens after the deactivation, so the expected warning can only come from the
        // refused Play.
        using var log = new LogCapture();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "[Audio] 'speaker' cannot play 'half' while disabled or outside a running scene." }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ASourceOnATemplateOutsideAnySceneCannotPlay()
    {
        // Built with its constructor instead of through the scene's CreateObject, the object
        // belongs to no scene, and Play must refuse with one log line.
        var template = new SceneObject("template");
        var source = template.AddComponent<AudioSource>();
        source.Clip = HalfSecond();
        using var log = new LogCapture();

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void WithoutAClipPlayDoesNothingQuietly()
    {
        using var log = new LogCapture();
        var source = Source(null);
        source.Play();
        Assert.Equal((false, 0f), (source.IsPlaying, source.PlaybackTime));
        // A missing clip is a normal state, unlike a disabled source, so no warning is expected.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AnotherClipStopsAndRewinds()
    {
        var source = Source(HalfSecond());
        source.Play();
        host.Step(3);
        // Assigning a different clip while playing acts as a stop, and the 0.1 s already played is
        // dropped.
        source.Clip = HalfSecond("other");
        Assert.Equal((false, 0f), (source.IsPlaying, source.PlaybackTime));
    }

    /// <summary>
    /// Adds and starts its source from inside a running frame. The flag limits that to the first
    /// Update; otherwise every frame would add another source.
    /// </summary>
    private sealed class PlaysOnFirstUpdate : Component
    {
        public AudioClip? clip;
        private bool done;

        protected internal override void Update()
        {
            if (done) return;
            done = true;
            var source = SceneObject.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
        }
    }
}

using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Audio;

/// <summary>
/// Plays one <see cref="AudioClip"/> at a time into its application's <see cref="AudioMixer"/>.
/// <para>
/// States: stopped (the position is kept: 0 after <see cref="Stop"/> or the clip's end, or what
/// <see cref="PlaybackTime"/> was set to), playing, and paused. <see cref="Play"/> starts from the
/// kept position when stopped and restarts from the beginning when playing or paused;
/// <see cref="Pause"/> and <see cref="UnPause"/> hold and resume. A non-looping source stops by
/// itself at the clip's end and rewinds to 0. Disabling the component or deactivating its object
/// stops it. Only an enabled source on an active object in a running scene can play.
/// </para>
/// Main thread only (see <see cref="AudioMixer"/>).
/// </summary>
public sealed class AudioSource : Component
{
    [EditorField] private AudioClip? clip;
    [EditorField] private bool loop;
    [EditorField] private float volume = 1f;
    [EditorField] private bool mute;

    private bool playing;
    private bool paused;
    private AudioMixer? mixer;

    // Owned by the mixer: the position in clip frames, the gain last mixed, and list membership.
    internal double position;
    internal float lastGain;
    internal bool registered;

    /// <summary>The clip to play; assigning a different one stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Start again from the beginning at the clip's end instead of stopping.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>The source's own volume, 0..1; the listener's volume applies on top.</summary>
    public float Volume
    {
        get => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the source without stopping it: time goes on.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>
    /// The playback position in seconds. Setting it moves a playing source at once; on a stopped
    /// source it is where the next <see cref="Play"/> starts. Values are clamped to the clip (a
    /// looping source wraps them); 0 without a clip.
    /// </summary>
    public float PlaybackTime
    {
        get => clip is null ? 0f : (float)(Math.Min(position, clip.FrameCount) / clip.SampleRate);
        set
        {
            if (clip is null) return;
            var frames = float.IsNaN(value) ? 0 : Math.Max(0, (double)value) * clip.SampleRate;
            if (frames >= clip.FrameCount) frames = loop ? frames % clip.FrameCount : clip.FrameCount;
            position = frames;
        }
    }

    /// <summary>
    /// Plays the clip (see the states above). Without a clip nothing happens; a disabled source or
    /// one outside a running scene logs a warning and stays silent.
    /// </summary>
    public void Play()
    {
        if (clip is null) return;
        var app = Application;
        if (app is null || !IsActiveAndEnabled)
        {
            var where = Scene is not null ? SceneObject.Path : ToString();
            Log.Warning($"[Audio] '{where}' cannot play '{clip.Name}' while disabled or outside a running scene.");
            return;
        }
        if (playing) position = 0;
        else if (position >= clip.FrameCount) position = 0;
        playing = true;
        paused = false;
        mixer ??= app.Audio();
        mixer.Register(this);
        mixer.Started(this);
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        mixer?.Unregister(this);
    }

    /// <summary>Holds a playing source at its position.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        mixer?.Unregister(this);
    }

    /// <summary>Resumes a paused source where it was held.</summary>
    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        mixer?.Register(this);
    }

    /// <summary>The mixer found the end of a non-looping clip.</summary>
    internal void ReachedEnd()
    {
        playing = false;
        paused = false;
        position = 0;
    }

    protected internal override void OnDisable() => Stop();
}

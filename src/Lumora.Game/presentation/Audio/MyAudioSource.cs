using Lumora.Engine.Audio;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// One source of the sound-effect pool: the engine audio source of its own object (taken, or
/// added when there is none, the first time anything is asked) and the sound group it last played
/// in (−1 before its first play).
/// </summary>
public sealed class MyAudioSource : Component
{
    public int group = -1;

    private AudioSource? player;

    /// <summary>The engine source played through.</summary>
    public AudioSource Player => Source();

    /// <summary>Whether the engine source has been taken.</summary>
    public bool inited => player.IsAlive();

    public float volume
    {
        get => Source().Volume;
        set => Source().Volume = value;
    }

    /// <summary>The clip; a different one stops the source.</summary>
    public AudioClip? clip
    {
        get => Source().Clip;
        set => Source().Clip = value;
    }

    public bool loop
    {
        get => Source().Loop;
        set => Source().Loop = value;
    }

    /// <summary>Playing and not paused.</summary>
    public bool isPlaying => Source().IsPlaying;

    public void Play() => Source().Play();

    public void Stop() => Source().Stop();

    /// <summary>True holds the sound where it is; false resumes it.</summary>
    public void Pause(bool state)
    {
        if (state) Source().Pause();
        else Source().UnPause();
    }

    /// <summary>Plays from <paramref name="t"/> seconds.</summary>
    public void SetTime(float t)
    {
        var source = Source();
        source.Stop();
        source.PlaybackTime = t;
        source.Play();
    }

    /// <summary>The playback position in seconds.</summary>
    public float GetTime() => Source().PlaybackTime;

    protected override void Awake() => Source();

    private AudioSource Source()
    {
        if (player.IsAlive()) return player!;
        player = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        return player;
    }
}

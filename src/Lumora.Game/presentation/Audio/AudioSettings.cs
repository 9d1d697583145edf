using Lumora.Engine.Audio;
using Lumora.Engine.Scenes;

namespace Lumora.Game.Presentation.Audio;

/// <summary>
/// Makes an audio source of its own object follow the sound-effect master volume: silent while the
/// master volume is 0, back at the volume it started with otherwise.
/// </summary>
public sealed class AudioSettings : Component
{
    private AudioSource? source;
    private float volume;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        if (source is not null) volume = source.Volume;
    }

    protected override void Update()
    {
        if (!source.IsAlive()) return;
        if (SFXPlayer.volume == 0f)
        {
            if (source!.Volume != 0f) source.Volume = 0f;
        }
        else if (source!.Volume != volume)
        {
            source.Volume = volume;
        }
    }
}

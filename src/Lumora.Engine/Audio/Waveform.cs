namespace Lumora.Engine.Audio;

/// <summary>The oscillator shapes of the sound recipes.</summary>
public enum Waveform
{
    Square = 0,
    Saw = 1,
    Sine = 2,
    Triangle = 3,

    /// <summary>Smooth random values, one per period: the frequency sets how bright the noise is.</summary>
    Noise = 4,
}

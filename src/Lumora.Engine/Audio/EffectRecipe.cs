using System.Globalization;

namespace Lumora.Engine.Audio;

/// <summary>
/// A short synthesised effect: one oscillator whose frequency glides from
/// <see cref="StartFrequency"/> to <see cref="EndFrequency"/>, optionally stepping through
/// <see cref="Notes"/>, with vibrato and noise, shaped by an attack, sustain and decay envelope.
/// </summary>
public sealed record EffectRecipe : SoundRecipe
{
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Seconds from silence to full volume.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Seconds held at full volume after the attack.</summary>
    public float Sustain { get; init; } = 0.05f;

    /// <summary>Seconds of the fade to silence after the sustain.</summary>
    public float Decay { get; init; } = 0.1f;

    /// <summary>Hertz at the start.</summary>
    public float StartFrequency { get; init; } = 440f;

    /// <summary>Hertz at the end of the glide; null keeps <see cref="StartFrequency"/>.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Seconds the glide takes (it is even in pitch); null spreads it over the whole sound.</summary>
    public float? Slide { get; init; }

    /// <summary>Vibrato depth as a share of the frequency (0.05 is about a semitone).</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Vibrato cycles per second.</summary>
    public float VibratoSpeed { get; init; }

    /// <summary>Share of white noise mixed into the oscillator, 0..1.</summary>
    public float Noise { get; init; }

    /// <summary>Peak amplitude, 0..1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Seconds of the clip; null: attack + sustain + decay. A shorter one is faded out at its end.</summary>
    public float? Duration { get; init; }

    /// <summary>
    /// Frequency factors played one after another in equal shares of the sound (a little arpeggio:
    /// [1, 1.5] jumps a fifth up halfway); null or one entry plays the glide alone.
    /// </summary>
    public IReadOnlyList<float>? Notes { get; init; }

    /// <summary>Seeds the noise, so a noisy sound is the same every time.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The clip's length in seconds.</summary>
    public float TotalSeconds => Duration ?? Attack + Sustain + Decay;

    public override AudioClip Render(string name, int sampleRate) => EffectSynthesizer.Render(this, name, sampleRate);

    public override void Validate()
    {
        Check(nameof(Attack), Attack, 0, 10);
        Check(nameof(Sustain), Sustain, 0, 30);
        Check(nameof(Decay), Decay, 0, 30);
        Check(nameof(StartFrequency), StartFrequency, 1, 20000);
        if (EndFrequency is { } end) Check(nameof(EndFrequency), end, 1, 20000);
        if (Slide is { } slide) Check(nameof(Slide), slide, 0, 60);
        Check(nameof(VibratoDepth), VibratoDepth, 0, 1);
        Check(nameof(VibratoSpeed), VibratoSpeed, 0, 100);
        Check(nameof(Noise), Noise, 0, 1);
        Check(nameof(Volume), Volume, 0, 1);
        if (Duration is { } duration) Check(nameof(Duration), duration, 0.001f, 60);
        else if (TotalSeconds < 0.001f) throw new InvalidDataException("the sound is silent: attack, sustain and decay add up to nothing.");
        if (Notes is { } notes)
            foreach (var n in notes)
                if (n is <= 0 or > 16 || float.IsNaN(n)) throw new InvalidDataException("'notes' must hold factors above 0 and at most 16.");
    }

    internal static void Check(string field, float value, float min, float max)
    {
        if (float.IsNaN(value) || value < min || value > max)
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"'{char.ToLowerInvariant(field[0])}{field[1..]}' must be between {min} and {max}, not {value}."));
    }

    internal static EffectRecipe Read(RecipeJson json) => new()
    {
        Wave = json.Choice("wave", Waveform.Square),
        Attack = json.Number("attack", 0.005f),
        Sustain = json.Number("sustain", 0.05f),
        Decay = json.Number("decay", 0.1f),
        StartFrequency = json.Number("startFrequency", 440f),
        EndFrequency = json.NumberOrNull("endFrequency"),
        Slide = json.NumberOrNull("slide"),
        VibratoDepth = json.Number("vibratoDepth", 0f),
        VibratoSpeed = json.Number("vibratoSpeed", 0f),
        Noise = json.Number("noise", 0f),
        Volume = json.Number("volume", 0.5f),
        Duration = json.NumberOrNull("duration"),
        Notes = json.Numbers("notes"),
        Seed = json.Integer("seed", 1),
    };
}

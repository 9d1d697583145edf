namespace Lumora.Engine.Audio;

/// <summary>
/// A seamless music loop: a chord progression (one chord a bar) played by a pad, a bass and an
/// optional arpeggio and soft hi-hat, with a melody written out in <see cref="Melody"/> or made
/// up from <see cref="MelodySeed"/>. The loop lasts <c>Chords × Repeat</c> bars; notes that ring
/// past its end sound again at its start, so it repeats without a seam.
/// </summary>
public sealed record MusicRecipe : SoundRecipe
{
    public static readonly MusicPart DefaultPad = new() { Wave = Waveform.Sine, Volume = 0.35f };
    public static readonly MusicPart DefaultBass = new() { Wave = Waveform.Triangle, Volume = 0.5f };
    public static readonly MusicPart DefaultLead = new() { Wave = Waveform.Triangle, Volume = 0.45f };
    public static readonly MusicPart DefaultArpeggio = new() { Wave = Waveform.Sine, Volume = 0f };

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 90f;

    public int BeatsPerBar { get; init; } = 4;

    /// <summary>The tonic: a letter with an optional '#' or 'b' ("F", "Bb", "C#").</summary>
    public string Key { get; init; } = "C";

    public MusicMode Mode { get; init; } = MusicMode.Major;

    /// <summary>Chord numerals, one per bar ("I", "vi", "IV", "V7").</summary>
    public IReadOnlyList<string> Chords { get; init; } = new[] { "I", "vi", "IV", "V" };

    /// <summary>How many times the progression plays in one loop.</summary>
    public int Repeat { get; init; } = 2;

    /// <summary>
    /// A written melody, one token per eighth note: a note name ("E5", "F#4"), "-" to hold the
    /// note before, "." for a rest; "|" bar lines are ignored. It repeats to fill the loop. Null:
    /// a melody is made up from <see cref="MelodySeed"/>.
    /// </summary>
    public string? Melody { get; init; }

    public int MelodySeed { get; init; } = 1;

    /// <summary>How busy a made-up melody is, 0..1.</summary>
    public float MelodyDensity { get; init; } = 0.5f;

    /// <summary>Share of the melody heard again as an echo a dotted quarter later, 0..0.8.</summary>
    public float Echo { get; init; } = 0.25f;

    /// <summary>Level of a soft hi-hat on the off-beats, 0..1; 0 leaves it out.</summary>
    public float Hats { get; init; }

    public MusicPart Pad { get; init; } = DefaultPad;

    public MusicPart Bass { get; init; } = DefaultBass;

    public MusicPart Lead { get; init; } = DefaultLead;

    public MusicPart Arpeggio { get; init; } = DefaultArpeggio;

    /// <summary>The loop's peak amplitude, 0..1: the mix is scaled to reach exactly this.</summary>
    public float Volume { get; init; } = 0.3f;

    public int Bars => Chords.Count * Repeat;

    /// <summary>The loop's length in seconds.</summary>
    public double LoopSeconds => Bars * BeatsPerBar * 60.0 / Tempo;

    public override AudioClip Render(string name, int sampleRate) => MusicSynthesizer.Render(this, name, sampleRate);

    public override void Validate()
    {
        EffectRecipe.Check(nameof(Tempo), Tempo, 30, 240);
        if (BeatsPerBar is < 2 or > 8) throw new InvalidDataException("'beatsPerBar' must be between 2 and 8.");
        if (Repeat is < 1 or > 16) throw new InvalidDataException("'repeat' must be between 1 and 16.");
        if (Chords.Count == 0) throw new InvalidDataException("'chords' needs at least one chord.");
        MusicTheory.PitchClass(Key);
        foreach (var c in Chords) MusicTheory.Chord(c, Mode);
        if (Melody is not null) MusicSynthesizer.ParseMelody(Melody);
        EffectRecipe.Check(nameof(MelodyDensity), MelodyDensity, 0, 1);
        EffectRecipe.Check(nameof(Echo), Echo, 0, 0.8f);
        EffectRecipe.Check(nameof(Hats), Hats, 0, 1);
        EffectRecipe.Check(nameof(Volume), Volume, 0, 1);
        Pad.Validate("pad");
        Bass.Validate("bass");
        Lead.Validate("lead");
        Arpeggio.Validate("arpeggio");
        if (LoopSeconds > 120) throw new InvalidDataException("the loop is longer than 120 seconds: fewer bars or a faster tempo.");
    }

    internal static MusicRecipe Read(RecipeJson json) => new()
    {
        Tempo = json.Number("tempo", 90f),
        BeatsPerBar = json.Integer("beatsPerBar", 4),
        Key = json.Text("key", "C"),
        Mode = json.Choice("mode", MusicMode.Major),
        Chords = json.Texts("chords") ?? new[] { "I", "vi", "IV", "V" },
        Repeat = json.Integer("repeat", 2),
        Melody = json.TextOrNull("melody"),
        MelodySeed = json.Integer("melodySeed", 1),
        MelodyDensity = json.Number("melodyDensity", 0.5f),
        Echo = json.Number("echo", 0.25f),
        Hats = json.Number("hats", 0f),
        Pad = MusicPart.Read(json, "pad", DefaultPad, DefaultPad),
        Bass = MusicPart.Read(json, "bass", DefaultBass, DefaultBass),
        Lead = MusicPart.Read(json, "lead", DefaultLead, DefaultLead),
        // An arpeggio is off unless the recipe asks for one; asked for, it has a level of its own.
        Arpeggio = MusicPart.Read(json, "arpeggio", DefaultArpeggio, DefaultArpeggio with { Volume = 0.3f }),
        Volume = json.Number("volume", 0.3f),
    };
}

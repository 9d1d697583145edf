namespace Lumora.Engine.Audio;

/// <summary>One instrument of a <see cref="MusicRecipe"/>: its oscillator, its level in the mix and an octave shift.</summary>
public sealed record MusicPart
{
    public Waveform Wave { get; init; } = Waveform.Triangle;

    /// <summary>Level in the mix, 0..1; 0 leaves the part out.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Octaves up (positive) or down from the part's usual range, −2..2.</summary>
    public int Octave { get; init; }

    internal void Validate(string part)
    {
        EffectRecipe.Check(part + "Volume", Volume, 0, 1);
        if (Octave is < -2 or > 2) throw new InvalidDataException($"'{part}.octave' must be between -2 and 2.");
    }

    /// <summary>Reads a part; a missing one is <paramref name="whenAbsent"/>, a given one starts from <paramref name="basis"/>.</summary>
    internal static MusicPart Read(RecipeJson json, string name, MusicPart whenAbsent, MusicPart basis)
    {
        var child = json.Child(name);
        if (child is null) return whenAbsent;
        return new MusicPart
        {
            Wave = child.Choice("wave", basis.Wave),
            Volume = child.Number("volume", basis.Volume),
            Octave = child.Integer("octave", basis.Octave),
        };
    }
}

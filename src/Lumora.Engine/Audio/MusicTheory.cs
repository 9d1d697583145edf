namespace Lumora.Engine.Audio;

/// <summary>Keys, scales, chord numerals and note names for the music synthesiser.</summary>
internal static class MusicTheory
{
    private static readonly int[] major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly string[] numerals = { "i", "ii", "iii", "iv", "v", "vi", "vii" };

    public static IReadOnlyList<int> Scale(MusicMode mode) => mode == MusicMode.Minor ? minor : major;

    /// <summary>The pitch class (0 = C) of a key or note letter with an optional '#' or 'b'.</summary>
    public static int PitchClass(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidDataException("a key or note needs a letter A to G.");
        var pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new InvalidDataException($"\"{name}\" does not start with a note letter A to G."),
        };
        var rest = name.AsSpan(1);
        if (rest.Length > 1) throw new InvalidDataException($"\"{name}\" is not a key: a letter and at most one '#' or 'b'.");
        if (rest.Length == 1)
        {
            pc += rest[0] switch
            {
                '#' => 1,
                'b' => -1,
                _ => throw new InvalidDataException($"\"{name}\" is not a key: a letter and at most one '#' or 'b'."),
            };
        }
        return (pc + 12) % 12;
    }

    /// <summary>
    /// The notes of a chord numeral as semitones above the tonic: the root is the scale degree
    /// ("I" to "VII"); upper case is a major triad, lower case minor; a trailing "o" makes it
    /// diminished and a trailing "7" adds the scale's seventh above the root.
    /// </summary>
    public static int[] Chord(string numeral, MusicMode mode)
    {
        var text = numeral.Trim();
        var seventh = text.EndsWith('7');
        if (seventh) text = text[..^1];
        var diminished = text.EndsWith('o');
        if (diminished) text = text[..^1];
        var degree = Array.IndexOf(numerals, text.ToLowerInvariant());
        var upper = text.Length > 0 && text.All(char.IsUpper);
        var lower = text.Length > 0 && text.All(char.IsLower);
        if (degree < 0 || (!upper && !lower))
            throw new InvalidDataException($"\"{numeral}\" is not a chord numeral (I to VII, upper case major, lower case minor, optional 'o' and '7').");
        var scale = Scale(mode);
        var root = scale[degree];
        var third = root + (upper && !diminished ? 4 : 3);
        var fifth = root + (diminished ? 6 : 7);
        if (!seventh) return new[] { root, third, fifth };
        var s = scale[(degree + 6) % 7];
        if (s <= root) s += 12;
        return new[] { root, third, fifth, s };
    }

    /// <summary>The MIDI number of a note name with its octave ("C4" is 60, "F#5", "Bb3").</summary>
    public static int Note(string token)
    {
        var i = token.Length;
        while (i > 0 && (char.IsDigit(token[i - 1]) || token[i - 1] == '-')) i--;
        if (i == 0 || i == token.Length || !int.TryParse(token.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave))
            throw new InvalidDataException($"\"{token}\" is not a note: a letter, an optional '#' or 'b', and an octave (\"E5\").");
        var midi = (octave + 1) * 12 + PitchClass(token[..i]);
        // The letter's octave holds even when '#' or 'b' crosses into the next one (B#4, Cb5).
        if (token[0] is 'B' or 'b' && token.Length > 1 && token[1] == '#') midi += 12;
        if (token[0] is 'C' or 'c' && token.Length > 1 && token[1] == 'b') midi -= 12;
        if (midi is < 12 or > 120) throw new InvalidDataException($"\"{token}\" is outside the playable range.");
        return midi;
    }

    public static double Frequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}

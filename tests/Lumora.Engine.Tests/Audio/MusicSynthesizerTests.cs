/*
 * Renders music recipes to samples and measures their length, peak, pitch and silence, and checks
 * the chord and note tables the recipes are read with. Most recipes are variations of one shared
 * record, copied by a with expression so that the original stays unchanged between tests. Where a
 * single voice is to be measured, the others are set to volume 0. Frequency and Peak take windows
 * in seconds and rely on the clip being rendered at Rate.
 */
using Lumora.Engine.Audio;

namespace Lumora.Engine.Tests.Audio;

public class MusicSynthesizerTests
{
    private const int Rate = 11025;

    /// <summary>
    /// Three chords played twice make six bars; at 120 beats a minute a four-beat bar lasts 2 s, so
    /// the loop is 12 s long.
    /// </summary>
    private static readonly MusicRecipe small = new()
    {
        Tempo = 120, BeatsPerBar = 4, Key = "D", Chords = new[] { "I", "IV", "V7" }, Repeat = 2, Hats = 0.3f,
        Arpeggio = new MusicPart { Wave = Waveform.Sine, Volume = 0.3f }, Volume = 0.4f,
    };

    [Fact]
    public void ALoopLastsItsBarsAndPeaksAtItsVolume()
    {
        var clip = small.Render("loop", Rate);

        // Six bars of four beats at 120 beats per minute.
        Assert.Equal(12.0, small.LoopSeconds, 9);
        Assert.Equal((int)Math.Round(12.0 * Rate), clip.FrameCount);
        // The finished loop is scaled so that its loudest sample equals the recipe's volume,
        // however many voices sound together.
        Assert.Equal(0.4f, clip.Samples.ToArray().Max(Math.Abs), 4);
    }

    [Fact]
    public void TheSameRecipeGivesTheSameLoopAndTheSeedMakesAnotherMelody()
    {
        var once = small.Render("a", Rate).Samples.ToArray();
        Assert.Equal(once, small.Render("b", Rate).Samples.ToArray());
        // Only the seed differs, and it matters here because the recipe writes no melody of its
        // own.
        Assert.NotEqual(once, (small with { MelodySeed = 2 }).Render("c", Rate).Samples.ToArray());
    }

    [Fact]
    public void AWrittenMelodyIsPlayedAndRepeatedToFillTheLoop()
    {
        // Only the lead plays: A4 for a beat, a beat's rest, each bar.
        var recipe = new MusicRecipe
        {
            Tempo = 60, BeatsPerBar = 2, Chords = new[] { "I" }, Repeat = 3, Melody = "A4 - . .", Echo = 0,
            Pad = new MusicPart { Volume = 0 }, Bass = new MusicPart { Volume = 0 }, Lead = new MusicPart { Wave = Waveform.Sine, Volume = 1 },
        };
        // At 60 beats a minute a beat is 1 s and a bar 2 s. The four melody signs share a bar's
        // two beats, half a beat each: A4 is struck, held by the dash, then two dots rest.
        var s = recipe.Render("written", Rate).Samples;

        for (var bar = 0; bar < 3; bar++)
        {
            // The window keeps 0.2 s away from both ends of the note; A4 is 440 Hz.
            Assert.InRange(Frequency(s, bar * 2 + 0.2, bar * 2 + 0.8), 430, 450);
            // Starting 0.3 s into the rest gives the note time to die away.
            Assert.True(Peak(s, bar * 2 + 1.3, bar * 2 + 1.9) < 0.01f, $"bar {bar} rests on its second beat");
        }
    }

    [Fact]
    public void ANoteRingingPastTheEndIsHeardAtTheStart()
    {
        // The pad's release outlasts the loop, so the loop's first moment is not silent.
        var recipe = new MusicRecipe { Tempo = 120, Chords = new[] { "I" }, Repeat = 1, Bass = new MusicPart { Volume = 0 }, Lead = new MusicPart { Volume = 0 } };
        var s = recipe.Render("ring", Rate).Samples;
        Assert.True(Peak(s, 0, 0.05) > 0.01f);
    }

    [Theory]
    [InlineData("V7", MusicMode.Major, new[] { 7, 11, 14, 17 })]
    [InlineData("vi", MusicMode.Major, new[] { 9, 12, 16 })]
    [InlineData("VI", MusicMode.Minor, new[] { 8, 12, 15 })]
    [InlineData("viio", MusicMode.Major, new[] { 11, 14, 17 })]
    [InlineData("i", MusicMode.Minor, new[] { 0, 3, 7 })]
    public void ChordNumeralsNameTheirNotes(string numeral, MusicMode mode, int[] semitones)
    {
        // Semitones count up from the key's tonic and are not folded back into one octave. V7
        // starts at 7 and stacks 4, 3 and 3, giving 7, 11, 14, 17. Lower case makes the triad
        // minor, and the o makes it diminished, 3 + 3.
        Assert.Equal(semitones, MusicTheory.Chord(numeral, mode));
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("B#4", 72)]
    [InlineData("Cb5", 71)]
    public void NoteNamesAreMidiNumbers(string name, int midi)
    {
        // The octave number goes with the letter and the accidental is added afterwards: B#4 is 71
        // + 1 = 72, and Cb5 is 72 - 1 = 71, below B#4 despite its higher octave.
        Assert.Equal(midi, MusicTheory.Note(name));
    }

    [Theory]
    [InlineData("chords", "IX")]
    [InlineData("chords", "Vi")]
    [InlineData("key", "H")]
    [InlineData("key", "C##")]
    [InlineData("melody", "C5 H5")]
    [InlineData("melody", "| . |")]
    public void BadTheoryIsRejected(string field, string value)
    {
        // The bad chord follows a valid one, so every numeral has to be checked. The last melody
        // value has bars and a rest but no note, which is rejected too.
        var recipe = field switch
        {
            "chords" => small with { Chords = new[] { "I", value } },
            "key" => small with { Key = value },
            _ => small with { Melody = value },
        };
        // Validate alone must find the error, before anything is rendered.
        Assert.Throws<InvalidDataException>(() => recipe.Validate());
    }

    /// <summary>
    /// Half the sign changes divided by the window's seconds. It needs a single voice, since other
    /// voices would add changes of their own.
    /// </summary>
    private static double Frequency(ReadOnlySpan<float> s, double from, double to)
    {
        var crossings = 0;
        for (var i = (int)(from * Rate) + 1; i < (int)(to * Rate); i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / (to - from);
    }

    /// <summary>
    /// The end of the window is cut to the clip's length; an empty window gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s, double from, double to)
    {
        var peak = 0f;
        for (var i = (int)(from * Rate); i < Math.Min(s.Length, (int)(to * Rate)); i++) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }
}
